using Farm.Engine;
using Farm.Game.World.Buildings;

namespace Farm.Game.Tests.WholeGame;

/// <summary>
/// A player who presses anything: clicks anywhere or on whatever answers a click, drags, turns the wheel,
/// presses keys and waits, drawn from one seeded random source so that a failing run can be replayed.
/// Most clicks go to a button or a farm object that is showing, otherwise nearly all would land on
/// empty grass and the popups behind the buttons would never be reached.
/// </summary>
internal sealed class Monkey
{
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Escape, KeyCode.Escape, KeyCode.Return, KeyCode.Space, KeyCode.Tab, KeyCode.Backspace, KeyCode.Delete,
        KeyCode.A, KeyCode.L, KeyCode.S, KeyCode.Alpha1, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.F1, KeyCode.F11, KeyCode.F12,
        KeyCode.KeypadPlus, KeyCode.KeypadMinus, KeyCode.Equals, KeyCode.Minus, KeyCode.LeftControl,
    };

    private readonly Random random;
    private readonly List<Vector2> targets = new();

    public Monkey(int seed) => random = new Random(seed);

    public int Inputs { get; private set; }

    /// <summary>One input (or a wait), then back to the caller to check the game.</summary>
    public void Step(HeadlessHost host)
    {
        Inputs++;
        var ctx = host.Context;
        float w = ctx.Screen.width, h = ctx.Screen.height;
        int roll = random.Next(100);
        if (roll < 40) host.Tap(Target(w, h));
        else if (roll < 48) host.Tap(Anywhere(w, h));
        else if (roll < 62) host.Drag(Target(w, h), Anywhere(w, h), (float)random.NextDouble() * 0.6f + 0.05f, release: random.Next(10) > 0);
        else if (roll < 66) host.Drag(Anywhere(w, h), Anywhere(w, h), 0.3f, button: 1 + random.Next(2));
        else if (roll < 70) host.Hold(Target(w, h), (float)random.NextDouble() * 1.2f);
        else if (roll < 76) host.Wheel(Anywhere(w, h), (float)(random.NextDouble() * 6 - 3));
        else if (roll < 86) host.PressKey(Keys[random.Next(Keys.Length)]);
        else if (roll < 97) host.RunSeconds((float)random.NextDouble() * 3f);
        else
        {
            // Long enough for crops, pens and queues to finish; in long frames, as a stalled or minimised window has.
            // Drawing them would only repeat the frames around: the last one is drawn.
            float frame = host.FrameSeconds;
            bool render = host.RenderFrames;
            host.FrameSeconds = 0.5f;
            host.RenderFrames = false;
            host.RunSeconds(30f + (float)random.NextDouble() * 600f);
            host.FrameSeconds = frame;
            host.RenderFrames = render;
            host.RunFrame();
        }
        // A drag left unreleased is let go before the next input, as a mouse button always is.
        for (int b = 0; b < 3; b++) if (ctx.Input.GetMouseButton(b)) { ctx.Input.Release(b); host.RunFrame(); }
    }

    private Vector2 Anywhere(float w, float h) => new((float)random.NextDouble() * w, (float)random.NextDouble() * h);

    private Vector2 Target(float w, float h)
    {
        if (random.Next(4) == 0) return Anywhere(w, h);
        targets.Clear();
        var cam = Camera.main;
        foreach (var s in GameObject.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.IsInteractable() || s.transform is not RectTransform rt) continue;
            var centre = rt.WorldRect.center;
            var canvas = s.gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
            if (canvas?.renderMode == RenderMode.WorldSpace)
            {
                if (cam is null) continue;
                var p = cam.WorldToScreenPoint(new Vector3(centre.x, centre.y, 0));
                centre = new Vector2(p.x, p.y);
            }
            Add(centre, w, h);
        }
        if (cam is not null)
            foreach (var b in GameObject.FindObjectsOfType<BaseBuilding>())
            {
                var p = cam.WorldToScreenPoint(b.transform.position + new Vector3(0, 0.4f, 0));
                Add(new Vector2(p.x, p.y), w, h);
            }
        return targets.Count == 0 ? Anywhere(w, h) : targets[random.Next(targets.Count)];
    }

    private void Add(Vector2 p, float w, float h)
    {
        if (p.x >= 0 && p.y >= 0 && p.x < w && p.y < h) targets.Add(p);
    }
}
