namespace Farm.Engine;

/// <summary>
/// Keeps the game's canvases, fits them to the window, re-runs layout when something marked it dirty,
/// and draws them after the world: world-space canvases first, then screen canvases by sorting order
/// (ties: the one enabled later on top). Inside a canvas, children draw over their parents and later
/// siblings over earlier ones.
/// </summary>
public sealed class UIRenderSystem : IEngineSystem
{
    private EngineContext ctx = null!;
    private readonly List<Canvas> canvases = new();
    private int seq;
    internal bool layoutDirty = true;
    internal bool suppressDirty;
    private Texture2D? white;
    private UIDrawContext? drawContext;
    // Reused every frame (the renderer's and the raycaster's each), so neither allocates.
    private readonly List<Canvas> sortedForQueries = new(), sortedForRender = new();
    private Canvas[] refreshBuffer = Array.Empty<Canvas>();
    private static readonly Comparison<Canvas> bottomToTop = (a, b) =>
    {
        int ma = a.renderMode == RenderMode.WorldSpace ? 0 : 1, mb = b.renderMode == RenderMode.WorldSpace ? 0 : 1;
        if (ma != mb) return ma.CompareTo(mb);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.registrationSeq.CompareTo(b.registrationSeq);
    };

    public int Order => 100;

    public void Attach(EngineContext context)
    {
        ctx = context;
        ctx.Screen.resized += () => layoutDirty = true;
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationSeq = ++seq;
        canvases.Add(c);
        layoutDirty = true;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Root canvases from bottom to top. The list is reused: read it before asking again.</summary>
    public IReadOnlyList<Canvas> CanvasesBottomToTop() => Sorted(sortedForQueries);

    private List<Canvas> Sorted(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases) if (c.isActiveAndEnabled && c.isRootCanvas) into.Add(c);
        into.Sort(bottomToTop);
        return into;
    }

    /// <summary>Fits canvases to the window and rebuilds layout if needed. Runs before raycasts and before drawing.</summary>
    public void UpdateCanvases()
    {
        // A refresh may register or drop canvases, so it walks a copy.
        int n = canvases.Count;
        if (refreshBuffer.Length < n) refreshBuffer = new Canvas[Math.Max(n, refreshBuffer.Length * 2)];
        canvases.CopyTo(refreshBuffer);
        for (int i = 0; i < n; i++)
        {
            if (refreshBuffer[i].isActiveAndEnabled) refreshBuffer[i].Refresh();
            refreshBuffer[i] = null!;
        }
        if (!layoutDirty) return;
        suppressDirty = true;
        try
        {
            // Two passes settle fitters whose size feeds a parent group.
            foreach (var c in Sorted(sortedForRender)) { UILayoutRebuilder.Rebuild(c.rectTransform); UILayoutRebuilder.Rebuild(c.rectTransform); }
        }
        finally { suppressDirty = false; layoutDirty = false; }
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Render) return;
        UpdateCanvases();
        white ??= ctx.Graphics.CreateTexture("ui/white", 1, 1, new byte[] { 255, 255, 255, 255 });
        if (drawContext is null || !drawContext.Draws(ctx.Graphics, white)) drawContext = new UIDrawContext(ctx.Graphics, white);
        var dc = drawContext;
        dc.BeginFrame();
        foreach (var c in Sorted(sortedForRender))
        {
            var view = UIGeometry.WorldToScreenTopDown(c, ctx.Screen);
            dc.TextBase = MathF.Max(0.01f, MathF.Abs((view * c.transform.localToWorldMatrix).Scale.x));
            Visit(dc, c.transform, view, Affine2D.Identity, 1f, null);
        }
        dc.ResetClip();
    }

    private static void Visit(UIDrawContext dc, Transform t, Affine2D view, Affine2D extra, float alpha, RectInt? clip)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf || go.destroyed) return;
        Graphic? hidden = null;
        foreach (var comp in go.Components)
        {
            switch (comp)
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Selectable s when s.isActiveAndEnabled && MathF.Abs(s.VisualScale - 1) > 1e-4f:
                    var p = (Vector2)t.position;
                    extra = extra * new Affine2D(1, 0, 0, 1, p.x, p.y) * new Affine2D(s.VisualScale, 0, 0, s.VisualScale, 0, 0) * new Affine2D(1, 0, 0, 1, -p.x, -p.y);
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        var m = view * extra * t.localToWorldMatrix;
        dc.Matrix = m; dc.Alpha = alpha; dc.Clip = clip;
        foreach (var comp in go.Components)
        {
            if (comp is Mask { showMaskGraphic: false } mk && mk.isActiveAndEnabled) hidden = mk.graphic;
        }
        foreach (var comp in go.Components)
            if (comp is Graphic gr && gr.isActiveAndEnabled && gr != hidden)
            {
                try { gr.Draw(dc); }
                catch (Exception e) { Debug.LogException(e, gr); }
            }
        if (t is RectTransform rt && UIMasking.ClipsChildren(go)) clip = UIMasking.Intersect(clip, UIMasking.ScreenBounds(m, rt.rect));
        if (clip is { width: <= 0 } or { height: <= 0 }) return;
        for (int i = 0; i < t.childCount; i++) Visit(dc, t.GetChild(i), view, extra, alpha, clip);
    }
}

/// <summary>What a graphic draws with: the transform from its local space to top-left screen pixels, inherited alpha and clip.</summary>
internal sealed class UIDrawContext
{
    private readonly IGraphicsBackend g;
    private RectInt? applied;
    private bool anyClip;
    public Affine2D Matrix;
    public float Alpha = 1;
    public RectInt? Clip;
    public readonly Texture2D White;
    /// <summary>Screen pixels per canvas unit at the canvas root: text is rasterised at that size for crisp glyphs.</summary>
    public float TextBase = 1;

    public UIDrawContext(IGraphicsBackend g, Texture2D white) { this.g = g; White = white; }

    /// <summary>Whether this context still draws into <paramref name="graphics"/> (a host may swap renderers).</summary>
    public bool Draws(IGraphicsBackend graphics, Texture2D white) => ReferenceEquals(g, graphics) && ReferenceEquals(White, white);

    /// <summary>A new frame starts with no clip on the renderer.</summary>
    public void BeginFrame()
    {
        applied = null; anyClip = false;
        Matrix = Affine2D.Identity; Alpha = 1; Clip = null; TextBase = 1;
    }

    private void EnsureClip()
    {
        if (applied == Clip && (anyClip || Clip is null)) return;
        g.SetClip(Clip); applied = Clip; anyClip = true;
    }

    public void ResetClip() { if (anyClip && applied is not null) g.SetClip(null); }

    /// <summary>Draws <paramref name="src"/> of <paramref name="tex"/> over <paramref name="local"/> (local units, y up).</summary>
    public void Quad(Texture2D tex, RectInt src, Rect local, Color color)
    {
        if (src.width <= 0 || src.height <= 0 || local.width <= 0 || local.height <= 0) return;
        EnsureClip();
        var l = new Affine2D(local.width / src.width, 0, 0, -local.height / src.height, local.xMin, local.yMax);
        // The source rect's own offset is handled by the backend; our affine maps 0..w, 0..h.
        g.Draw(new SpriteDraw { Texture = tex, Source = src, Transform = Matrix * l, Color = color });
    }

    public void Text(string font, int size, string text, Vector2 localTopLeft, Color color, Color outline, float outlineWidth)
    {
        if (text.Length == 0) return;
        EnsureClip();
        var sc = Matrix.Scale;
        float sx = MathF.Abs(sc.x);
        int raster = Math.Max(1, (int)MathF.Round(size * TextBase));
        float k = size * sx / raster;
        g.DrawText(new TextDraw
        {
            FontName = font, Size = raster, Text = text, Position = Matrix.TransformPoint(localTopLeft), Color = color,
            Rotation = Matrix.RotationRadians, Scale = new Vector2(k, k), OutlineColor = outline, OutlineWidth = outlineWidth * sx,
        });
    }
}

/// <summary>Layout dirtiness for the running game.</summary>
public static class UILayout
{
    /// <summary>Asks for a layout rebuild before the next raycast or draw.</summary>
    public static void MarkDirty()
    {
        if (EngineContext.CurrentOrNull?.FindSystem<UIRenderSystem>() is { suppressDirty: false } ui) ui.layoutDirty = true;
    }

    /// <summary>Rebuilds layout now (after building a list in code and reading positions in the same frame).</summary>
    public static void ForceRebuild()
    {
        if (EngineContext.CurrentOrNull?.FindSystem<UIRenderSystem>() is { } ui) { ui.layoutDirty = true; ui.UpdateCanvases(); }
    }
}
