namespace Farm.Engine;

/// <summary>
/// Draw order of an object for pointer picking: of several colliders under the pointer, the one whose object
/// (or a child of it) reports the highest key is in front. Renderers implement it; objects without one are
/// ordered by height on screen, lower in front, the way the farm is drawn.
/// </summary>
public interface ISortable
{
    int SortKey { get; }
}
