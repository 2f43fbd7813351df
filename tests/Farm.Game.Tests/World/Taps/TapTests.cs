using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Taps;

namespace Farm.Game.Tests.World.Taps;

public class TapTests
{
    private static readonly Vector2 Centre = new(960, 540);

    private static MouseDownObject Tappable(string name, TypeObject type)
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider2D>().size = new Vector2(3, 3);
        var tap = go.AddComponent<MouseDownObject>();
        tap.typeObject = type;
        return tap;
    }

    // At size 5, 0.2 world units are 21.6 pixels and 0.5 are 54.
    [Theory]
    [InlineData(TypeObject.Silo, 0.05f, 0f, true)]
    [InlineData(TypeObject.Silo, 0.25f, 0f, false)]
    [InlineData(TypeObject.Silo, 0.05f, 16f, true)]
    [InlineData(TypeObject.Silo, 0.10f, 26f, false)]
    [InlineData(TypeObject.Cage, 0.40f, 0f, true)]
    [InlineData(TypeObject.Cage, 0.60f, 0f, false)]
    [InlineData(TypeObject.Factory, 0.10f, 45f, true)]
    [InlineData(TypeObject.Factory, 0.10f, 60f, false)]
    public void A_tap_is_a_short_press_that_barely_moves(TypeObject type, float seconds, float pixels, bool isTap)
    {
        using var v = new FarmView();
        Tappable("Silo", type);
        if (pixels == 0) v.Host.Hold(Centre, seconds);
        else v.Host.Drag(Centre, Centre + new Vector2(pixels, 0), seconds);
        Assert.Equal(isTap ? 1 : 0, v.Clicks.Count);
        if (isTap)
        {
            Assert.Equal(type, v.Clicks[0].type);
            Assert.Equal("Silo", v.Clicks[0].name);
            Assert.Equal(1.5f, v.Clicks[0].pos.y, 4);
        }
    }

    [Fact]
    public void The_distance_counts_at_the_zoom_of_the_press()
    {
        using var v = new FarmView();
        Tappable("Market", TypeObject.Market);
        // 14 pixels are 0.13 units at size 5 but 0.23 at size 9.
        v.Host.Drag(Centre, Centre + new Vector2(14, 0), 0.05f);
        Assert.Single(v.Clicks);
        v.Cam.orthographicSize = 9;
        v.Host.RunFrame();
        v.Host.Drag(Centre, Centre + new Vector2(14, 0), 0.05f);
        Assert.Single(v.Clicks);
    }

    [Fact]
    public void A_release_over_the_interface_is_not_a_tap()
    {
        using var v = new FarmView();
        Tappable("Storage", TypeObject.Storage);
        var canvasGo = new GameObject("Hud", null, isUi: true);
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvasGo.transform, isUi: true);
        var rt = (RectTransform)panel.transform;
        rt.sizeDelta = new Vector2(200, 200);
        rt.anchoredPosition = new Vector2(110, 0); // from 10 to 210 pixels right of the centre
        panel.AddComponent<Image>();
        v.Host.RunFrame();

        v.Host.Drag(Centre, Centre + new Vector2(15, 0), 0.05f);
        Assert.Empty(v.Clicks);
        v.Host.Drag(Centre, Centre + new Vector2(-15, 0), 0.05f);
        Assert.Single(v.Clicks);
    }

    [Fact]
    public void The_order_board_ignores_taps_during_the_tutorial_except_at_its_step()
    {
        using var v = new FarmView();
        Tappable("OrderBoard", TypeObject.Orders);
        Assert.True(Farm.Game.Data.PlayerPrefSave.IsTutorial);
        Farm.Game.Data.TutorialGate.GuideInstalled = true;
        v.Host.Tap(Centre);
        Assert.Empty(v.Clicks);
        Farm.Game.Data.PlayerPrefSave.stepTutorial = 2;
        Farm.Game.Data.PlayerPrefSave.stepTutorialCurrent = 0;
        v.Host.Tap(Centre);
        Assert.Single(v.Clicks);
        Assert.Equal(TypeObject.Orders, v.Clicks[0].type);
    }

    [Fact]
    public void A_tap_bounces_the_object_and_sets_the_last_tapped_object()
    {
        using var v = new FarmView();
        var tap = Tappable("MainHouse", TypeObject.MainHouse);
        tap.sacleWhenClick = true;
        v.Host.Tap(Centre);
        Assert.Same(tap.gameObject, Farm.Game.Data.Util.objClick);
        Assert.True(tap.transform.localScale.x < 0.99f, "the bounce is under way");
        v.Host.RunSeconds(1f);
        Assert.Equal(1f, tap.transform.localScale.x, 4);
    }

    [Fact]
    public void A_dragged_icon_follows_the_pointer_enters_triggers_locks_the_camera_and_always_unlocks()
    {
        using var v = new FarmView(effects: true);
        var field = new GameObject("Field");
        field.transform.position = new Vector3(3, 0, 0);
        field.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        field.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var probe = field.AddComponent<TriggerProbe>();
        int destroyed = 0;
        EventDispatcher.Instance!.RegisterListener(EventID.OnDestroyObjFollow, _ => destroyed++);

        v.Host.Input.SetPointer(Centre.x, Centre.y);
        v.Host.Input.Press(0);
        v.Host.RunFrame();
        var drag = new MessagerDragItem { pos = Vector3.zero, typeFollow = TypeFollow.Harvest };
        FarmView.Post(EventID.OnDragItem, drag);
        FarmView.Post(EventID.OnDragItem, drag);
        Assert.Single(GameObject.FindObjectsOfType<ObjFollow>());
        Assert.True(v.Touch.isLocked);

        var over = v.ScreenOf(new Vector3(3, 0, 0));
        for (int i = 1; i <= 20; i++)
        {
            v.Host.Input.SetPointer(Centre.x + (over.x - Centre.x) * i / 20f, Centre.y);
            v.Host.RunFrame();
        }
        v.Host.RunFrames(3);
        Assert.Equal(0f, v.CamPos.x, 4);
        var follower = GameObject.FindObjectsOfType<ObjFollow>()[0];
        Assert.Equal(3f, follower.transform.position.x, 2);
        Assert.Equal(1, probe.entered);
        Assert.Equal(TypeFollow.Harvest, probe.lastType);

        v.Host.Input.Release(0);
        v.Host.RunFrames(3);
        Assert.False(v.Touch.isLocked);
        Assert.Equal(1, destroyed);
        Assert.Empty(GameObject.FindObjectsOfType<ObjFollow>());
        Assert.Equal(1, probe.exited);
    }

    private sealed class TriggerProbe : MonoBehaviour
    {
        public int entered, exited;
        public TypeFollow? lastType;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            entered++;
            lastType = other.GetComponent<ObjFollow>()?.type;
        }
        protected override void OnTriggerExit2D(Collider2D other) => exited++;
    }
}
