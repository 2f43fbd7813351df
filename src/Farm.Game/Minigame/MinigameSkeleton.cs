/*
 * Shows a character as one sprite that is swapped per animation, with its motion computed from
 * elapsed time. Create builds a root object with this component and a child that holds the
 * picture; Play names the animation and restarts the clock, and Update turns the clock into the
 * child's offset, scale and tilt. Update moves only the child, so the root's own position is left
 * to whoever places the character.
 */
using Farm.Engine;

namespace Farm.Game.Minigame;

/// <summary>
/// A character's animations by name ("idle", "walk", "win", "attack", "die"), drawn from one picture per pose
/// with a little life added in code: breathing at rest, a waddle while walking, hops when rescued.
/// </summary>
public sealed class MinigameSkeleton : MonoBehaviour
{
    public SpriteRenderer? body;
    public readonly Dictionary<string, Sprite?> poses = new(StringComparer.Ordinal);
    /// <summary>The animation playing now.</summary>
    public string AnimationName { get; private set; } = "idle";
    /// <summary>Every animation asked for, in order (what a player would have seen).</summary>
    public readonly List<string> played = new();
    public float baseScale = 1f;
    private float clock;

    public static MinigameSkeleton Create(Transform parent, string name, string prefix, float scale, int order)
    {
        var go = new GameObject(name, parent);
        go.layer = MinigameNames.NoPickLayer;
        var art = new GameObject("body", go.transform) { layer = MinigameNames.NoPickLayer };
        var sr = art.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Middle";
        sr.sortingOrder = order;
        var sk = go.AddComponent<MinigameSkeleton>();
        sk.body = sr;
        sk.baseScale = scale;
        var content = EngineContext.Current.Content;
        Sprite? Get(string n) => content.HasSprite(n) ? content.GetSprite(n) : null;
        // The bare prefix picture serves when there is no idle one, and idle in turn stands in for
        // each other missing pose.
        var idle = Get(prefix + "_idle") ?? Get(prefix);
        sk.poses["idle"] = idle;
        sk.poses["walk"] = Get(prefix + "_walk") ?? idle;
        sk.poses["win"] = Get(prefix + "_win") ?? idle;
        sk.poses["attack"] = Get(prefix + "_attack") ?? idle;
        sk.poses["die"] = Get(prefix + "_die") ?? idle;
        sr.sprite = idle;
        art.transform.localScale = new Vector3(scale, scale, 1);
        return sk;
    }

    /// <summary>
    /// The clock restarts even when the same animation is asked for again. A name with no picture
    /// keeps the current sprite, and one without a case in Update breathes like idle.
    /// </summary>
    public void Play(string animation)
    {
        AnimationName = animation;
        played.Add(animation);
        clock = 0;
        if (body is not null && poses.TryGetValue(animation, out var s) && s is not null) body.sprite = s;
    }

    public bool FacingLeft { get => body?.flipX ?? false; set { if (body is not null) body.flipX = value; } }

    protected override void Update()
    {
        if (body is null) return;
        clock += Time.deltaTime;
        var t = body.transform;
        float sx = baseScale, sy = baseScale, y = 0, tilt = 0;
        switch (AnimationName)
        {
            case "walk":
                // Two poses a step, and a small bounce on each.
                bool stepPose = ((int)(clock / 0.16f) & 1) == 0;
                // At 0.20 s the step is (int)1.25 = 1, odd, so the idle picture shows; the bounce
                // is back at zero at each swap.
                if (poses.TryGetValue(stepPose ? "walk" : "idle", out var p) && p is not null) body.sprite = p;
                y = MathF.Abs(MathF.Sin(clock * MathF.PI / 0.16f)) * 0.06f;
                break;
            case "win":
                // The hop's ceiling fades from 0.35 to 0 over 3 s (0.175 at 1.5 s); the clamp
                // keeps it from growing again.
                y = MathF.Abs(MathF.Sin(clock * 6f)) * 0.35f * MathF.Max(0, 1 - clock / 3f);
                sy *= 1 + 0.05f * MathF.Sin(clock * 12f);
                break;
            case "attack":
                // Half a sine wave: the tilt peaks at 12 after 0.2 s and is back upright at 0.4 s,
                // where the capped clock holds it.
                tilt = MathF.Sin(MathF.Min(clock, 0.4f) / 0.4f * MathF.PI) * 12f * (FacingLeft ? 1 : -1);
                break;
            case "die":
                // Sinks to three quarters of its height in about 0.31 s and stays there.
                sy *= MathF.Max(0.75f, 1 - clock * 0.8f);
                break;
            default:
                sy *= 1 + 0.025f * MathF.Sin(clock * 2.6f);
                break;
        }
        t.localScale = new Vector3(sx, sy, 1);
        t.localPosition = new Vector3(0, y, 0);
        t.localRotationZ = tilt;
    }
}
