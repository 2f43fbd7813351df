/*
 * Checks how the farm camera answers to dragging, the wheel, locks and posted requests, and how
 * two separate camera helpers behave. Most tests build a FarmView with the camera at the origin
 * and size 5, send input or events, run frames and read the camera's position and size. Movement
 * is spread over frames, so time must run before a result is read. The last two tests make their
 * own objects for following a target and for shaking, and use the view just for its host.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Cameras;

namespace Farm.Game.Tests.World.Cameras;

public class CameraTests
{
    private static readonly Vector2 Centre = new(960, 540);
    // At size 5 on a 1080-pixel screen one pixel is 10/1080 world units.
    private const float Upp = 10f / 1080f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_drag_moves_the_farm_with_the_pointer_and_glides_on_after_release(int button)
    {
        using var v = new FarmView();
        v.Host.Drag(Centre, Centre + new Vector2(-300, -120), 0.3f, button, release: false);
        // The ground under the pointer stayed under it: the camera went the other way by the same distance.
        Assert.Equal(300 * Upp, v.CamPos.x, 2);
        // The pointer went down 120 pixels, so the camera goes up 120 * 10 / 1080 = 1.11 units;
        // the 300 pixels sideways make 2.78.
        Assert.Equal(120 * Upp, v.CamPos.y, 2);
        v.Host.Input.Release(button);
        v.Host.RunFrame();
        // Taken one frame after the release, so movement past this point comes from the glide and
        // not from the drag.
        var atRelease = v.CamPos;
        v.Host.RunSeconds(0.3f);
        Assert.True(v.CamPos.x > atRelease.x + 0.05f, "the view glides on after a release");
        v.Host.RunSeconds(3f);
        var settled = v.CamPos;
        v.Host.RunSeconds(0.5f);
        // Compared without a tolerance: after three seconds the glide must have stopped
        // completely, not just slowed down.
        Assert.Equal(settled, v.CamPos);
        Assert.True(settled.x < atRelease.x + 3f, "the glide dies down");
    }

    [Fact]
    public void The_wheel_zooms_towards_the_cursor_and_stops_at_the_limits()
    {
        using var v = new FarmView();
        var cursor = new Vector2(1500, 800);
        var under = v.WorldAt(cursor);
        v.Host.Wheel(cursor, 2);
        // Two notches from size 5 must zoom in noticeably. The world point under the cursor stays
        // where it is, so the camera has to shift while the size changes.
        Assert.True(v.Cam.orthographicSize < 4.2f);
        var after = v.WorldAt(cursor);
        Assert.Equal(under.x, after.x, 3);
        Assert.Equal(under.y, after.y, 3);

        // Far more notches than the range needs, so the size rests on the limit: 3 when zooming
        // in, 9 when zooming out.
        for (int i = 0; i < 20; i++) v.Host.Wheel(cursor, 1);
        Assert.Equal(3f, v.Cam.orthographicSize, 3);
        for (int i = 0; i < 40; i++) v.Host.Wheel(cursor, -1);
        Assert.Equal(9f, v.Cam.orthographicSize, 3);
        // Zoomed out near the edge, the view is pushed back over the farm.
        var view = v.Cam.worldViewRect;
        Assert.True(view.xMin >= -30.001f && view.xMax <= 30.001f && view.yMin >= -20.001f && view.yMax <= 20.001f, view.ToString());
    }

    [Fact]
    public void The_view_never_leaves_the_farm()
    {
        using var v = new FarmView();
        // Each drag pulls the ground left by 1700 pixels, about 15.7 units, and down by 800, about
        // 7.4. Eight of them would carry the view well past the upper right corner.
        for (int i = 0; i < 8; i++) v.Host.Drag(new Vector2(1800, 900), new Vector2(100, 100), 0.2f);
        v.Host.RunSeconds(2f);
        var view = v.Cam.worldViewRect;
        Assert.Equal(30f, view.xMax, 3);
        Assert.Equal(20f, view.yMax, 3);
    }

    [Fact]
    public void Lock_and_a_moved_building_stop_panning_until_lifted()
    {
        using var v = new FarmView();
        FarmView.Post(EventID.OnLockCamera, true);
        v.Host.Drag(Centre, Centre + new Vector2(-300, 0), 0.3f);
        // The extra half second would reveal a glide started by a drag that should have been
        // ignored.
        v.Host.RunSeconds(0.5f);
        Assert.Equal(0f, v.CamPos.x, 4);

        FarmView.Post(EventID.OnLockCamera, false);
        v.Touch.isObjectMoving = true;
        v.Host.Drag(Centre, Centre + new Vector2(-300, 0), 0.3f);
        Assert.Equal(0f, v.CamPos.x, 4);

        v.Touch.isObjectMoving = false;
        v.Host.Drag(Centre, Centre + new Vector2(-300, 0), 0.3f);
        // With both blocks lifted the same drag works again: 300 pixels are about 2.78 units.
        Assert.True(v.CamPos.x > 2.5f);
    }

    [Fact]
    public void A_lock_during_a_drag_stops_it_without_a_glide()
    {
        using var v = new FarmView();
        v.Host.Drag(Centre, Centre + new Vector2(-200, 0), 0.2f, release: false);
        var before = v.CamPos;
        FarmView.Post(EventID.OnLockCamera, true);
        // The drag had ended at x 760, so this is another 560 pixels with the button still down.
        // The lock must ignore it, and the later release must not start a glide.
        v.Host.Input.SetPointer(200, 540);
        v.Host.RunFrames(10);
        v.Host.Input.Release(0);
        v.Host.RunSeconds(1f);
        Assert.Equal(before.x, v.CamPos.x, 4);
    }

    [Fact]
    public void A_glide_request_moves_the_camera_there_and_wins_over_a_drag()
    {
        using var v = new FarmView();
        FarmView.Post(EventID.OnCameraView, new Vector3(10, 5, 0));
        // This drag alone would move the camera left by about 3.7 units, yet the camera still has
        // to arrive at x 10.
        v.Host.Drag(Centre, Centre + new Vector2(400, 0), 0.2f);
        v.Host.RunSeconds(0.5f);
        Assert.Equal(10f, v.CamPos.x, 3);
        Assert.Equal(5f, v.CamPos.y, 3);
        // The request carried z 0, but the camera keeps its own depth; only x and y are taken from
        // it.
        Assert.Equal(-10f, v.CamPos.z, 3);

        // A point beyond the farm is taken to the nearest view inside it.
        FarmView.Post(EventID.OnCameraView, new Vector3(100, 0, 0));
        v.Host.RunSeconds(0.7f);
        // At size 5 half the view is 8.89 units wide, so the centre stops near x 21.11 and not at
        // 100.
        Assert.Equal(30f, v.Cam.worldViewRect.xMax, 3);
    }

    [Fact]
    public void The_zoom_request_zooms_in_to_size_3_at_5_per_second_and_gives_way_to_the_wheel()
    {
        using var v = new FarmView();
        FarmView.Post(EventID.OnZoomCamera, true);
        v.Host.RunSeconds(0.2f);
        // 0.2 seconds at 5 per second is one unit, from 5 to 4. One decimal leaves room for the
        // length of a frame.
        Assert.Equal(4f, v.Cam.orthographicSize, 1);
        v.Host.RunSeconds(1f);
        Assert.Equal(3f, v.Cam.orthographicSize, 4);
        Assert.Equal(0f, v.Manager.tempSpeedZoom);

        // The wheel turns while the request has not been ended. The size it sets must last, and
        // not be pulled back to 3.
        v.Host.Wheel(Centre, -3);
        float out3 = v.Cam.orthographicSize;
        v.Host.RunSeconds(1f);
        Assert.True(out3 > 4f);
        Assert.Equal(out3, v.Cam.orthographicSize, 4);
    }

    [Fact]
    public void Ending_the_zoom_request_brings_the_view_back_out_unless_the_player_zoomed_meanwhile()
    {
        using var v = new FarmView();
        v.Host.Wheel(Centre, -2);
        float chosen = v.Cam.orthographicSize;
        Assert.True(chosen > 6f);
        FarmView.Post(EventID.OnZoomCamera, true);
        v.Host.RunSeconds(1.5f);
        Assert.Equal(3f, v.Cam.orthographicSize, 4);
        // A second request while zoomed keeps the size to return to.
        FarmView.Post(EventID.OnZoomCamera, true);
        v.Host.RunFrame();
        FarmView.Post(EventID.OnZoomCamera, false);
        // The flag drops as soon as the event is posted, before a frame runs, while the size
        // returns over the following frames.
        Assert.False(v.Manager.isZoomCam);
        v.Host.RunSeconds(0.3f);
        // Partway between 3 and the chosen size, which shows that the way back is gradual and not
        // a jump.
        Assert.InRange(v.Cam.orthographicSize, 3.5f, chosen - 0.5f);
        v.Host.RunSeconds(1f);
        Assert.Equal(chosen, v.Cam.orthographicSize, 3);

        FarmView.Post(EventID.OnZoomCamera, true);
        v.Host.RunSeconds(1.5f);
        // One notch by the player during the close look drops the remembered size, so ending the
        // request leaves the view alone.
        v.Host.Wheel(Centre, -1);
        float mine = v.Cam.orthographicSize;
        FarmView.Post(EventID.OnZoomCamera, false);
        v.Host.RunSeconds(1.5f);
        Assert.Equal(mine, v.Cam.orthographicSize, 4);
    }

    [Fact]
    public void The_follow_camera_tracks_its_target_until_the_win_point_and_goes_back_on_request()
    {
        using var v = new FarmView();
        var camGo = new GameObject("FollowCam");
        camGo.transform.position = new Vector3(2, 3, -10);
        var follow = camGo.AddComponent<CameraFollow>();
        // The instance is set as soon as the component is added, with no frame in between.
        Assert.Same(follow, CameraFollow.instance);
        var target = new GameObject("Player").transform;
        target.position = new Vector3(0, 1, 0);
        follow.distancePosWin = 0.5f;
        follow.SetTarget(target, new Vector3(9, 1, 0));

        foreach (var x in new[] { 1f, 4f, 7f })
        {
            target.position = new Vector3(x, 1, 0);
            v.Host.RunFrame();
            // The camera keeps one unit to the left of the target, level with it, and at its own z
            // of -10. The distance it had at the start, (2, 2), is not kept.
            Assert.Equal(new Vector3(x - 1, 1, -10), camGo.transform.position);
        }
        // (9.6 - 1, 1) is within 0.5 of the win point: the camera stops there.
        target.position = new Vector3(9.6f, 1, 0);
        // With the target at x 7 the camera stood at 6, 3 units from the win point. Now it reaches
        // 8.6, only 0.4 away, and lets go of the target.
        v.Host.RunFrame();
        Assert.Null(follow.Target);
        target.position = new Vector3(20, 1, 0);
        v.Host.RunFrame();
        Assert.Equal(8.6f, camGo.transform.position.x, 4);

        follow.RestPosition();
        // Returns at once, without a frame, to where the camera stood before it began to follow.
        Assert.Equal(new Vector3(2, 3, -10), camGo.transform.position);
    }

    [Fact]
    public void A_shake_holds_the_rung_flag_for_one_second()
    {
        using var v = new FarmView();
        var go = new GameObject("Shake");
        var anim = go.AddComponent<Animator>();
        var shake = go.AddComponent<ShakeCamera>();
        shake.anim = anim;
        Assert.Same(shake, ShakeCamera.instance);
        v.Host.RunFrame();
        shake.Rung();
        v.Host.RunFrame();
        Assert.Equal(1f, anim.GetFloat("rung"));
        // 0.9 seconds still lies inside the one second of the flag; the next 0.2 go past its end.
        v.Host.RunSeconds(0.9f);
        Assert.Equal(1f, anim.GetFloat("rung"));
        v.Host.RunSeconds(0.2f);
        Assert.Equal(0f, anim.GetFloat("rung"));
    }
}
