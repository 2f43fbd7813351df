/*
 * Builds a small scene of camera, touch control and camera manager for tests that need a view
 * without booting the farm. The constructor wires everything and runs one frame; after that a test
 * posts events or drives Host, converts points with ScreenOf and WorldAt, and reads CamPos or the
 * collected Clicks. Disposing the view disposes the host.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Cameras;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.TestSupport;

/// <summary>
/// A farm view on the headless host: a 1920x1080 screen unless told otherwise, the camera at the origin at
/// zoom 5 (size 5 on a 16:9 screen), the camera manager.
/// </summary>
internal sealed class FarmView : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Farm.Engine.Camera Cam;
    public readonly TouchCamera Touch;
    public readonly CameraManager Manager;
    public readonly List<MessageObject> Clicks = new();
    /// <summary>
    /// Stays null unless the constructor is called with effects set to true.
    /// </summary>
    public EffectManager? Effects;

    public FarmView(IPreferenceStore? prefs = null, bool effects = false, int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(new EngineOptions { Prefs = prefs, ScreenWidth = width, ScreenHeight = height });
        var camGo = new GameObject("Main Camera");
        Cam = camGo.AddComponent<Farm.Engine.Camera>();
        Cam.orthographicSize = 5;
        camGo.transform.position = new Vector3(0, 0, -10);
        Touch = camGo.AddComponent<TouchCamera>();
        // Spans x from -30 to 30 and y from -20 to 20, centred on the camera's start, so there is
        // room to pan either way.
        Touch.bounds = new Rect(-30, -20, 60, 40);
        Touch.zoom = 5;
        Manager = new GameObject("CameraManager").AddComponent<CameraManager>();
        if (effects) Effects = new GameObject("EffectManager").AddComponent<EffectManager>();
        // Registered before the first frame, so clicks posted during it are collected too.
        EventDispatcher.Instance!.RegisterListener(EventID.OnClickObject, p => Clicks.Add((MessageObject)p!));
        Host.RunFrame();
    }

    public Vector2 ScreenOf(Vector3 world) => Cam.WorldToScreenPoint(world);
    public Vector3 WorldAt(Vector2 screen) => Cam.ScreenToWorldPoint(screen);
    public Vector3 CamPos => Cam.transform.position;

    public static void Post(EventID id, object? payload = null) => EventDispatcher.Instance!.PostEvent(id, payload);

    public void Dispose() => Host.Dispose();
}
