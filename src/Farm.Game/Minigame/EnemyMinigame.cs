/*
 * Runs an enemy that stands idle until a pulled pin names it, then walks once towards a target and
 * reacts to what it meets. The pin's broadcast passes through a filter and a one-second wait, then
 * picks an attack by name, which sets the walk going. Contacts arrive separately from the trigger
 * component and end in an attack or in death. The walk tween is tagged with the enemy itself, so
 * death and destruction can both cancel it.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;

namespace Farm.Game.Minigame;

/// <summary>
/// An enemy. A pin that releases it with an action sends it at the animal on that side a second later (once,
/// and only when its own pin is out); rocks, bombs, thorns, lava and other enemies end it.
/// </summary>
public class EnemyMinigame : MonoBehaviour
{
    public List<MinigameSkeleton> skeletons = new();
    public Transform? targetLeft, targetRight;
    public KeyMinigame? keyContrants;
    public int rdIndex = -1;
    public MinigameSkeleton? skeleton;
    /// <summary>
    /// Set when a walk begins and cleared only on enable, so a second release does nothing while
    /// this stays active.
    /// </summary>
    public bool isHandle;
    public Tween? sequence;
    /// <summary>How far short of its target it stops (its lunge covers the rest).</summary>
    public const float AttackOffset = 1.2f;

    protected override void OnEnable()
    {
        isHandle = false;
        this.RegisterListener(EventID.OnCompleteKeyHandle, OnCompleteKeyHandle);
    }

    protected override void OnDisable() => EventDispatcher.Instance?.RemoveListener(EventID.OnCompleteKeyHandle, OnCompleteKeyHandle);

    protected override void Start()
    {
        // The result indexes the list, so it must stay below Count; the floor of 1 keeps the range
        // non-empty when there are no skeletons.
        rdIndex = MinigameRandom.Range(Math.Max(1, skeletons.Count));
        for (int i = 0; i < skeletons.Count; i++) skeletons[i].gameObject.SetActive(i == rdIndex);
        skeleton = skeletons.Count > 0 ? skeletons[rdIndex] : null;
    }

    private void OnCompleteKeyHandle(object? param)
    {
        if (param is not MessagerKeyHandle msg || string.IsNullOrEmpty(msg.nameAction)) return;
        // Every pin raises this same event, so an enemy answers only if the pin lists its object.
        if (msg.objHandle is null || Array.IndexOf(msg.objHandle, gameObject) < 0) return;
        StartCoroutine(InvokeLater(msg.nameAction));
    }

    private IEnumerator InvokeLater(string action)
    {
        yield return new WaitForSeconds(1f);
        switch (action)
        {
            // The pin's text must equal the method name exactly, so renaming the method also
            // changes the text that pins must carry.
            case nameof(AttackLeft): AttackLeft(); break;
            case nameof(AttackRight): AttackRight(); break;
            default: Debug.LogWarning("[EnemyMinigame] " + name + " has no action " + action); break;
        }
    }

    /// <summary>
    /// Checked after the wait, not at the pull. A refusal leaves isHandle false, so a later pin can
    /// still send the enemy.
    /// </summary>
    private bool CanAct(Transform? target) => !isHandle && target is not null && (keyContrants is null || keyContrants.isHide);

    public void AttackRight()
    {
        if (!CanAct(targetRight)) return;
        isHandle = true;
        if (skeleton is not null) skeleton.FacingLeft = true; // the pictures face left; this one turns right
        Walk(targetRight!.position.x - AttackOffset);
    }

    public void AttackLeft()
    {
        if (!CanAct(targetLeft)) return;
        isHandle = true;
        if (skeleton is not null) skeleton.FacingLeft = false;
        Walk(targetLeft!.position.x + AttackOffset);
    }

    private void Walk(float x)
    {
        // Seconds per unit of distance, so speed is constant. With the fallback of 2, an enemy at
        // x 0 and a right target at x 5 stops at 3.8 after 7.6 seconds.
        float perUnit = Farm.Game.Data.DataManager.GameConfig?.NumTimeMoveMinigame ?? 2f;
        skeleton?.Play("walk");
        sequence = transform.DOMoveX(x, perUnit * MathF.Abs(x - transform.position.x)).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() => skeleton?.Play("idle"));
    }

    /// <summary>What its contact area touched.</summary>
    public void Touch(Collider2D other)
    {
        if (!isActiveAndEnabled) return;
        var go = other.gameObject;
        string name = go.name;
        // The name tests use the collider's own object, but the object switched off is the one
        // holding the rigidbody, so the whole hazard goes.
        var body = other.attachedRigidbody?.gameObject ?? go;
        if (name.Contains(MinigameNames.Rock, StringComparison.Ordinal) || name.Contains(MinigameNames.Thorns, StringComparison.Ordinal)
            || name.Contains(MinigameNames.Bomb, StringComparison.Ordinal))
        {
            if (name.Contains(MinigameNames.Bomb, StringComparison.Ordinal))
            {
                this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = transform, type = TypeFxMiniGame.Boom });
                SoundManager.Play("bomb2");
            }
            else if (name.Contains(MinigameNames.Rock, StringComparison.Ordinal))
            {
                SoundManager.Play("daroi");
                this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = transform, type = TypeFxMiniGame.Rock });
            }
            body.SetActive(false);
            Die();
            return;
        }
        if (name.Contains(MinigameNames.Enemy, StringComparison.Ordinal)) { Die(); return; }
        if (go.tag == MinigameNames.TagLava) { Die(); return; }
        if (name.Contains("player", StringComparison.Ordinal)) Atack();
    }

    public void Atack()
    {
        skeleton?.Play("attack");
        this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = transform, type = TypeFxMiniGame.AttackPlayer });
    }

    public void Die()
    {
        // Keeps a second call from posting the effect again once the enemy is inactive.
        if (!gameObject.activeSelfFlag) return;
        skeleton?.Play("attack");
        this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = transform, type = TypeFxMiniGame.AttackPlayer });
        Tween.Kill(this);
        sequence = null;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => Tween.Kill(this);
}

/// <summary>An enemy's contact area, handing what it touches to the enemy.</summary>
public class EnemyTrigger : MonoBehaviour
{
    public EnemyMinigame? enemy;
    protected override void OnTriggerEnter2D(Collider2D other) => enemy?.Touch(other);
}
