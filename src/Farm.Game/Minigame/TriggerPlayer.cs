/*
 * Turns a physics contact into calls on the animal: Touch matches the other object's name, tag or
 * parent name and asks the animal to complete its mission, walk or die. The rules are not
 * exclusive, so one object may set off several, and the animal's own state decides whether a call
 * still has an effect.
 */
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Minigame;

/// <summary>An animal's contact area: it judges what the animal has touched, by the other object's name or tag.</summary>
public class TriggerPlayer : MonoBehaviour
{
    public PlayerMinigame? player;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.gameObject);

    /// <summary>Every rule is tried, in this order.</summary>
    public void Touch(GameObject other)
    {
        var p = player;
        if (p is null) return;
        string name = other.name;
        if (name.Contains(MinigameNames.Food, StringComparison.Ordinal))
        {
            p.CompiteMission();
            this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = p.transform, type = TypeFxMiniGame.Food });
        }
        // Water counts only for an animal with isWaterWin set whose nameActionComplite contains
        // "Water"; for others this does nothing.
        if (other.tag.Contains(MinigameNames.TagWater, StringComparison.Ordinal)) p.CompiteMission("Water");
        if (other.tag.Contains(MinigameNames.TagLava, StringComparison.Ordinal)) p.Die();
        if (other.transform.parent?.gameObject.name.Contains(MinigameNames.Player, StringComparison.Ordinal) == true) p.CompiteMission();
        if (name.Contains(MinigameNames.TriggerWin, StringComparison.Ordinal)) p.CompiteMission();
        if (name.Contains(MinigameNames.TriggerAction, StringComparison.Ordinal)) p.MoveToTarget();
        // An enemy kills only while active in the scene; rocks, thorns and bombs have no such
        // condition.
        bool enemy = name.Contains(MinigameNames.Enemy, StringComparison.Ordinal) && other.activeInHierarchy;
        if (name.Contains(MinigameNames.Rock, StringComparison.Ordinal) || name.Contains(MinigameNames.Thorns, StringComparison.Ordinal)
            || name.Contains(MinigameNames.Bomb, StringComparison.Ordinal) || enemy)
            p.Die();
    }
}
