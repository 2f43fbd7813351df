namespace Farm.Engine;

/// <summary>Fluent settings; each returns the same tween so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    /// <summary>Ease with an overshoot (Back), or the number of swings (Flash).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween { t.ease = ease; t.overshoot = overshoot; return t; }

    /// <summary>Ease with an amplitude/overshoot and a period (Elastic).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot, float period) where T : Tween { t.ease = ease; t.overshoot = overshoot; t.period = period; return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = MathF.Max(0, seconds); return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.id = id; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>The end value is added to the value the tween starts from.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.isRelative = relative; return t; }

    /// <summary>On unscaled time the tween runs while the game is paused (time scale 0), as UI does.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.unscaled = unscaled; return t; }

    /// <summary>Kept for familiarity: finished tweens are always removed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween => t;

    /// <summary>Plays from the given value back to the current one.</summary>
    public static Tweener From(this Tweener t) { t.isFrom = true; return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart += a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate += a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete += a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill += a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete += a; return t; }
}

/// <summary>Something with a colour a tween can drive (sprites, images, texts).</summary>
public interface IColorTweenable { Color color { get; set; } }

/// <summary>Something with an opacity a tween can drive (canvas groups).</summary>
public interface IAlphaTweenable { float alpha { get; set; } }

/// <summary>Something with a 0..1 fill a tween can drive (filled images).</summary>
public interface IFillTweenable { float fillAmount { get; set; } }

/// <summary>Something with a volume a tween can drive (audio sources).</summary>
public interface IVolumeTweenable { float volume { get; set; } }

public enum PathType
{
    /// <summary>Straight segments through every point, at even speed along the whole length.</summary>
    Linear,
    /// <summary>A smooth curve through every point.</summary>
    CatmullRom,
    /// <summary>One Bezier curve: the start and the given points are its control points, the last point is the end.</summary>
    Bezier,
}

public enum RotateMode
{
    /// <summary>The shortest way round (at most 180 degrees).</summary>
    Fast,
    /// <summary>Exactly the difference asked, so 360 spins once.</summary>
    FastBeyond360,
}
