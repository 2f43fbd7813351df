using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// An empty 1280x720 window: clears, presents one frame, says when, and quits. With "--frames N" it
// keeps presenting for N frames first, so its resident memory can be read beside the game's.
int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
using var game = new BareWindow(frames);
game.Run();

sealed class BareWindow : Game
{
    private readonly int frames;
    private int presented;

    public BareWindow(int frames)
    {
        this.frames = frames;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (++presented == 1)
        {
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.Out.WriteLine($"startup first-frame {since.TotalMilliseconds:F0} ms");
            Console.Out.Flush();
        }
        if (presented >= frames)
        {
            Console.Out.WriteLine($"rss {Environment.WorkingSet}");
            Console.Out.Flush();
            Exit();
        }
    }
}
