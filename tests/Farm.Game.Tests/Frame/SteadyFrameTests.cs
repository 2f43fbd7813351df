using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Boot;
using Farm.Game.Production;
using Farm.Game.Tests.TestSupport;
using Farm.Game.Tests.World.Land;
using Farm.Game.Trade.Cars;
using Farm.Game.World.Effects;
using Farm.Game.World.Land;
using Xunit.Abstractions;

namespace Farm.Game.Tests.Frame;

/// <summary>Runs on its own: a game in another test on another thread can reach this one through the
/// few process-wide hooks the UI still has, and its work would be counted here.</summary>
[CollectionDefinition(nameof(AloneCollection), DisableParallelization = true)]
public sealed class AloneCollection { }

/// <summary>
/// What a frame of the running farm costs that can be counted exactly: bytes allocated on the main thread
/// by Tick and Render together. A steady frame allocates nothing, so a long session never pauses for
/// the collector and memory stays flat.
/// </summary>
[Collection(nameof(AloneCollection))]
public sealed class SteadyFrameTests
{
    private readonly ITestOutputHelper output;
    public SteadyFrameTests(ITestOutputHelper output) => this.output = output;

    private static long FrameBytes(HeadlessHost host, int frames, out long worst)
    {
        long total = 0; worst = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            worst = Math.Max(worst, used);
        }
        return total;
    }

    [Fact]
    public void An_idle_farm_frame_and_one_with_twenty_icons_in_flight_allocate_nothing()
    {
        using var game = new BootHost();
        game.BootToFarm();
        game.Seconds(3f);
        // Things that happen once a while after the farm opens (first hover, first timers) settle here.
        FrameBytes(game.Host, 120, out _);
        var idle = FrameBytes(game.Host, 120, out var idleWorst);

        var wheat = DataManager.ProductAsset!.list.First(p => p.name == "Wheat");
        for (int i = 0; i < 20; i++)
            EventDispatcher.Instance!.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = wheat, pos = new Vector3(i % 5 - 2, i / 5 - 2, 0) });
        game.Seconds(0.2f);
        var effects = GameObject.FindObjectOfType<EffectManager>()!;
        Assert.Equal(20, effects.Flying.Count);
        var busy = FrameBytes(game.Host, 30, out var busyWorst);
        Assert.Equal(20, effects.Flying.Count);
        output.WriteLine($"idle {idle / 120} B/frame (worst {idleWorst}), busy {busy / 30} B/frame (worst {busyWorst})");
        Assert.Equal((0L, 0L), (idle, busy));
    }

    [Fact]
    public void Counting_what_is_ready_for_the_window_title_allocates_nothing()
    {
        using var game = new BootHost();
        game.BootToFarm();
        game.Seconds(3f);
        var count = GameObject.FindObjectOfType<Farm.Game.UI.Hud.WindowTitle>()!.count!;
        // The starter farm has ripe fields, so the look goes through the whole farm and finds something.
        Assert.Equal(6, count().crops);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) count();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{used / 100} B a count");
        Assert.Equal(0L, used);
    }

    [Fact]
    public void Frames_with_the_pointer_resting_on_a_locked_parcel_and_its_price_shown_allocate_nothing()
    {
        // Past the guide: its lock keeps the pointer off the farm.
        using var game = new BootHost(options: new GameStartOptions { Guide = false });
        game.BootToFarm();
        game.Seconds(3f);
        var parcel = GameObject.FindObjectsOfType<MapLockController>(true).Single(p => p.idMap == 0);
        LandTests.HoverParcel(game, parcel);
        Assert.True(parcel.objCost!.ActiveSelf);
        FrameBytes(game.Host, 60, out _);
        var resting = FrameBytes(game.Host, 120, out var worst);
        Assert.True(parcel.objCost.ActiveSelf);
        output.WriteLine($"pointer on a parcel {resting / 120} B/frame (worst {worst})");
        Assert.Equal(0L, resting);
    }

    [Fact]
    public void Frames_with_a_car_driving_on_the_farm_with_its_coin_showing_allocate_nothing()
    {
        // Past the guide: its first step, due a few seconds in, moves the camera in the frames measured.
        using var game = new BootHost(options: new GameStartOptions { Guide = false });
        game.BootToFarm();
        Assert.True(game.Host.RunUntil(() => CarManager.instance is { spawned.Count: > 0 }, 15), "no car came");
        var car = CarManager.instance!.spawned[0];
        // Ready to be tapped: its tap box is on as it drives.
        Assert.True(game.Host.RunUntil(() => car.IsReady, car.timeCount + 2), "the car's coin never showed");
        FrameBytes(game.Host, 60, out _);
        var from = car.transform.position;
        var driving = FrameBytes(game.Host, 120, out var worst);
        Assert.NotEqual(from, car.transform.position);
        output.WriteLine($"a car driving {driving / 120} B/frame (worst {worst})");
        Assert.Equal(0L, driving);
    }

    [Fact]
    public void Frames_of_the_guides_hand_tapping_on_the_farm_and_sweeping_out_of_a_popup_allocate_nothing()
    {
        using var game = new BootHost();
        game.BootToFarm();
        var guide = game.Scene.Tutorial;
        Assert.True(game.Host.RunUntil(() => guide.PointsAt is not null, 10), "the guide shows no hand");
        FrameBytes(game.Host, 60, out _);
        var tapping = FrameBytes(game.Host, 120, out var tapWorst);
        game.Host.Tap(guide.PointsAt!.Value);
        Assert.True(game.Host.RunUntil(() => guide.DragPath.Length > 2, 10), "the guide shows no sweep");
        FrameBytes(game.Host, 60, out _);
        var sweeping = FrameBytes(game.Host, 120, out var sweepWorst);
        output.WriteLine($"hand tapping {tapping / 120} B/frame (worst {tapWorst}), sweeping {sweeping / 120} B/frame (worst {sweepWorst})");
        Assert.Equal((0L, 0L), (tapping, sweeping));
    }
}
