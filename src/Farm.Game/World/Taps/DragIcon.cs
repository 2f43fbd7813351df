using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.World.Taps;

/// <summary>An icon in a popup that the player drags onto the farm (the sickle, a seed, a feed).</summary>
public class DragIcon : MonoBehaviour, IBeginDragHandler, IDragHandler, IPointerDownHandler
{
    public TypeFollow typeFollow;
    public Image? icon;
    /// <summary>
    /// Starts the follower at the press rather than at the start of a drag. Off by default: the router closes
    /// the popup when a drag starts, so a plain click on the icon must leave the popup open.
    /// </summary>
    public bool startOnPress;

    /// <summary>The follower set off from this icon.</summary>
    public event Action? Dragged;

    public void OnPointerDown(PointerEventData eventData) { if (startOnPress) On_Drag_Item(); }

    public void OnBeginDrag(PointerEventData eventData) { if (!startOnPress) On_Drag_Item(); }

    /// <summary>Nothing to do while dragging (the follower tracks the pointer); without it no drag would start.</summary>
    public void OnDrag(PointerEventData eventData) { }

    public void On_Drag_Item()
    {
        var target = icon?.transform ?? transform;
        var screen = ScreenPointOf(target);
        var cam = Farm.Engine.Camera.main;
        var world = cam?.ScreenToWorldPoint(screen) ?? Vector3.zero;
        this.PostEvent(EventID.OnDragItem, new MessagerDragItem
        {
            productData = null,
            spIcon = icon?.sprite,
            typeFollow = typeFollow,
            pos = new Vector3(world.x, world.y, 0),
        });
        Dragged?.Invoke();
    }

    /// <summary>Screen pixels of a UI element (an overlay canvas's space is the screen).</summary>
    public static Vector2 ScreenPointOf(Transform t)
    {
        var canvas = t.gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay) return t.position;
        var cam = canvas.worldCamera ?? Farm.Engine.Camera.main;
        return cam is null ? (Vector2)t.position : (Vector2)cam.WorldToScreenPoint(t.position);
    }
}
