/*
 * Rung starts a coroutine that drives either the animator's bool or a position tween on this
 * transform, and does nothing while the component is inactive.
 */
using System.Collections;
using Farm.Engine;

namespace Farm.Game.World.Cameras;

/// <summary>A one-second screen shake: the animator's "rung" state when there is one, else a fading jolt.</summary>
public sealed class ShakeCamera : MonoBehaviour
{
    private static readonly StaticSlot<ShakeCamera> instanceSlot = new();
    public static ShakeCamera? instance => instanceSlot.Value;

    public Animator? anim;
    public float strength = 0.25f;

    protected override void Awake() => instanceSlot.Value = this;

    protected override void OnDestroy()
    {
        // A later Awake may have taken the slot, so only its current holder empties it.
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    public void Rung()
    {
        if (!isActiveAndEnabled) return;
        StartCoroutine(DoRung());
    }

    private IEnumerator DoRung()
    {
        if (anim is not null) anim.SetBool("rung", true);
        else transform.DOShakePosition(1f, strength, 20);
        yield return new WaitForSeconds(1f);
        // The animator's bool stays true until lowered here, whereas the tween ends by its own
        // duration.
        anim?.SetBool("rung", false);
    }
}
