using Farm.Engine;

namespace Farm.Game.World.Roads;

/// <summary>
/// The cell a press would paint, shown under the pointer while drawing: the road piece in the tool's kind,
/// red where the road is refused, a red mark over a road the eraser would take away.
/// </summary>
public class RoadBrush : MonoBehaviour
{
    public SpriteRenderer? sprite;
    public Sprite? asphalt, dirt, eraser;

    private static readonly Color Free = new(1f, 1f, 1f, 0.7f);
    private static readonly Color Refused = new(1f, 0.2f, 0.15f, 0.8f);
    private static readonly Color Erase = new(1f, 0.3f, 0.25f, 0.75f);
    private static readonly Color Nothing = new(1f, 1f, 1f, 0.25f);

    public void ShowAt(Vector3 centre, ActionTileMap mode, bool possible)
    {
        if (sprite is null) return;
        if (!sprite.enabled) sprite.enabled = true;
        transform.position = centre;
        switch (mode)
        {
            case ActionTileMap.Delete:
                sprite.sprite = eraser;
                sprite.color = possible ? Erase : Nothing;
                break;
            default:
                sprite.sprite = mode == ActionTileMap.RoadLand ? dirt : asphalt;
                sprite.color = possible ? Free : Refused;
                break;
        }
    }

    public void Hide()
    {
        if (sprite is not null && sprite.enabled) sprite.enabled = false;
    }
}
