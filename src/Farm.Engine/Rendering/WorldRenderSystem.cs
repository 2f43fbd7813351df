namespace Farm.Engine;

/// <summary>
/// Draws the world through <see cref="Camera.main"/>: gathers enabled renderers on active objects, drops the
/// ones off screen, sorts by (sorting layer, sorting order, creation order) and sends them to the backend.
/// Runs first in the render phase, so UI canvases draw over it. Nothing is allocated per frame.
/// </summary>
public sealed class WorldRenderSystem : IEngineSystem
{
    private Renderer[] active = new Renderer[256];
    private int activeCount;
    private ulong[] keys = new ulong[256];
    private int[] order = new int[256];
    private Affine2D[] matrices = new Affine2D[256];
    private int nextSerial;
    private const int SerialBits = 24;
    private EngineContext ctx = null!;

    public int Order => 0;
    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }
    public int ActiveRenderers => activeCount;

    public void Attach(EngineContext context) => ctx = context;

    internal int NextSerial()
    {
        if (nextSerial >= (1 << SerialBits) - 1) Renumber();
        return nextSerial++;
    }

    /// <summary>Keeps creation order in the 24 bits of the sort key once the counter would overflow.</summary>
    private void Renumber()
    {
        var all = active.Take(activeCount).OrderBy(r => r.serial).ToArray();
        nextSerial = 0;
        foreach (var r in all) r.serial = nextSerial++;
        Debug.LogWarning("[Render] renderer order renumbered; inactive renderers now draw after active ones at equal order");
    }

    internal void Add(Renderer r)
    {
        if (r.activeIndex >= 0) return;
        if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        r.activeIndex = activeCount;
        active[activeCount++] = r;
    }

    internal void Remove(Renderer r)
    {
        int i = r.activeIndex;
        if (i < 0) return;
        var last = active[--activeCount];
        active[i] = last;
        last.activeIndex = i;
        active[activeCount] = null!;
        r.activeIndex = -1;
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.EndOfFrame)
        {
            if (Camera.main is { } cam && cam.IsAlive) ctx.RenderClearColor = cam.backgroundColor;
            return;
        }
        if (phase != FramePhase.Render) return;
        var camera = Camera.main;
        DrawnLastFrame = 0;
        if (camera is null || !camera.isActiveAndEnabled) return;
        var view = camera.BuildView();
        var g = ctx.Graphics;

        if (keys.Length < activeCount)
        {
            int n = Math.Max(activeCount, keys.Length * 2);
            keys = new ulong[n]; order = new int[n]; matrices = new Affine2D[n];
        }
        int visible = 0;
        for (int i = 0; i < activeCount; i++)
        {
            var r = active[i];
            if (!r.Prepare(view, out var m)) continue;
            matrices[i] = m;
            keys[visible] = SortKey(r);
            order[visible] = i;
            visible++;
        }
        // Keys are unique (creation serial in the low bits), so the unstable sort gives one fixed order.
        Array.Sort(keys, order, 0, visible);
        for (int k = 0; k < visible; k++)
        {
            int i = order[k];
            try { active[i].Draw(view, matrices[i], g); }
            catch (Exception e) { Debug.LogException(e, active[i]); }
        }
        DrawnLastFrame = visible;
    }

    private static ulong SortKey(Renderer r) =>
        ((ulong)(uint)r.layerValue << 56) | ((ulong)((uint)r.sortingOrder ^ 0x80000000u) << SerialBits) | (uint)r.serial;
}
