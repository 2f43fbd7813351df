using Farm.Engine;
using Farm.Game.Production.Pens;
using Farm.Game.Tests.Production;
using Farm.Game.Tests.TestSupport;
using Farm.Game.UI.Routing;
using Farm.Game.World.Buildings;
using Xunit.Abstractions;

namespace Farm.Game.Tests.Frame;

/// <summary>Animals move every frame, on the farm and in the pen's popup: those frames must cost nothing either.</summary>
[Collection(nameof(AloneCollection))]
public sealed class PenFrameTests
{
    private readonly ITestOutputHelper output;
    public PenFrameTests(ITestOutputHelper output) => this.output = output;

    private static long FrameBytes(HeadlessHost host, int frames)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    [Fact]
    public void Frames_between_the_timers_ticks_of_a_pen_with_eating_ready_and_hungry_animals_allocate_nothing()
    {
        using var game = FarmPlay.Farm();
        var b = FarmPlay.Buy(game, "Fm_2", -2, -2);
        var active = b.GetComponent<ActiveBuilding>()!;
        active.countDownTime!.SpeedUp();
        active.UnlockObject();
        game.Seconds(4f);
        game.GameUI.HideAllPopup();
        PopupRouter.Hide(RoutedPopup.LevelUp);
        var pen = b.GetComponent<CageHanlde>()!;
        pen.animalCages[0].Eating();
        pen.animalCages[1].Eating();
        pen.animalCages[1].SpeedUp();
        // Frames from just after the timers tick to halfway to their next tick: what
        // is counted is the animals' motion and the drawing, not the once-a-second save of the timers.
        game.Seconds(1.2f);
        FrameBytes(game.Host, 10);
        game.Seconds(0.8f);
        var farm = FrameBytes(game.Host, 20);

        pen.Tap();
        game.Seconds(0.8f);
        Assert.True(GameObject.FindObjectOfType<UICage>() is { IsShown: true });
        // Aligned again with the ticks before counting.
        pen.animalCages[0].countDown!.ResetTimer();
        pen.animalCages[0].Eating();
        game.Seconds(1.2f);
        FrameBytes(game.Host, 10);
        game.Seconds(0.8f);
        var popup = FrameBytes(game.Host, 20);
        output.WriteLine($"farm {farm / 20} B/frame, popup {popup / 20} B/frame");
        Assert.Equal((0L, 0L), (farm, popup));
    }
}
