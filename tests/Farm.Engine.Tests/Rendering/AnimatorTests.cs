/*
 * Checks the two ways of animating a SpriteRenderer: the Animator, with clips, transitions and
 * parameters, and the simpler SpriteAnimation, which plays a list of frames. Both tests set a
 * frame to 0.1 s, so at 10 sprites a second one RunFrame moves on by one sprite.
 */
namespace Farm.Engine.Tests.Rendering;

public class AnimatorTests
{
    private static Sprite S(string n) => new(n, new Texture2D(n, 64, 64, null), new RectInt(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 128);

    [Fact]
    public void States_switch_on_triggers_and_bools_and_exit_time_returns_to_idle()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var go = new GameObject("cow");
        var r = go.AddComponent<SpriteRenderer>();
        Sprite idle = S("idle"), eat0 = S("eat0"), eat1 = S("eat1"), hungry = S("hungry");
        var entered = new List<string>();
        var anim = go.AddComponent<Animator>();
        // Subscribed before the first clip is added, because that clip starts at once and the log
        // must begin with idle.
        anim.stateEntered += entered.Add;
        // A null source lets "an" start from whichever state is current; here that is idle_doi.
        // The transition marked true waits for the clip to end instead of a condition.
        anim.AddClip(new AnimationClip("idle").AddSprites(2, idle))
            .AddClip(new AnimationClip("an", loop: false).AddSprites(10, eat0, eat1).AddCurve((o, v) => o.transform.localScale = new Vector3(1, v), (0f, 1f), (0.2f, 0.8f)))
            .AddClip(new AnimationClip("idle_doi").AddSprites(2, hungry))
            .AddTransition(null, "an", false, new AnimatorCondition("eat", AnimatorConditionMode.If))
            .AddTransition("an", "idle", true)
            .AddTransition("idle", "idle_doi", false, new AnimatorCondition("hungry", AnimatorConditionMode.If))
            .AddTransition("idle_doi", "idle", false, new AnimatorCondition("hungry", AnimatorConditionMode.IfNot));
        Assert.Same(idle, r.sprite);

        anim.SetBool("hungry", true);
        host.RunFrame();
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("idle_doi"));
        Assert.Same(hungry, r.sprite);

        anim.SetTrigger("eat");
        host.RunFrame();
        Assert.Equal("an", anim.currentState);
        host.RunFrame();
        // The clip is now 0.1 s in: 0.1 * 10 selects sprite 1, and the scale is halfway from 1 to
        // 0.8, which is 0.9.
        Assert.Same(eat1, r.sprite);
        Assert.Equal(0.9f, go.transform.localScale.y, 3);
        // The trigger was used up: after the clip ends the animator goes back to idle and on to idle_doi, not to "an" again.
        host.RunFrames(3);
        Assert.Equal(new[] { "idle", "idle_doi", "an", "idle", "idle_doi" }, entered);
        anim.SetBool("hungry", false);
        host.RunFrame();
        Assert.Equal("idle", anim.currentState);
    }

    [Fact]
    public void Sprite_animation_loops_or_stops_on_its_last_frame()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var frames = new[] { S("a"), S("b"), S("c") };
        var go = new GameObject("fx");
        var r = go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<SpriteAnimation>();
        a.frames = frames; a.fps = 10; a.loop = false;
        int finished = 0;
        a.finished += () => finished++;
        host.RunFrames(2);
        Assert.Same(frames[2], r.sprite);
        host.RunFrames(5);
        Assert.Same(frames[2], r.sprite);
        // Five more frames ran past the end, so finished must not be raised again.
        Assert.Equal(1, finished);
        a.loop = true; a.Play();
        // Play starts again at the first sprite, and four steps over three sprites end at 4 mod 3
        // = 1.
        host.RunFrames(4);
        Assert.Same(frames[1], r.sprite);
    }
}
