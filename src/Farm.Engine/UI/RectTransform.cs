namespace Farm.Engine;

/// <summary>Transform of UI elements: anchors, pivot, anchored position and size inside the parent rect.</summary>
public partial class RectTransform : Transform
{
}
