using System.Numerics;
using Huebook.CameraControl;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.Camera;

/// <summary>
/// A picture camera on an 800 x 600 headless screen: camera at (0, 0, -10) with size 5 (60 pixels per world
/// unit) over a 40 x 40 picture box, both input sources attached, and every camera event written to <see cref="Events"/>.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;

    private readonly TestApp app;

    public CameraRig(float dpi = 96f)
    {
        app = new TestApp();
        // A host of its own for the screen size and density; it replaces the one of the test app.
        Host = new HeadlessHost(new HostOptions { Width = Width, Height = Height, Dpi = dpi });
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var engineCamera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        engineCamera.OrthographicSize = 5f;
        Camera = cameraObject.AddComponent<ControllableCamera>();
        Camera.TranslationBounds = new Bounds(Vector3.Zero, new Vector3(40, 40, 0));
        var controls = new SceneObject("Camera Controls");
        Touch = controls.AddComponent<CameraControlTouch>(c => c.ActiveCamera = Camera);
        Mouse = controls.AddComponent<CameraControlMouse>(c => c.ActiveCamera = Camera);

        Camera.CameraChanged += () => Events.Add("changed");
        Camera.CameraPanChanged += () => Events.Add("pan");
        Camera.CameraZoomChanged += size => Events.Add("zoom");
        Camera.CameraColliderHit += (hits, point) => { Hits.Add(hits); Events.Add("hit"); };
        Camera.CameraPointerMove += (screen, world) => Events.Add("move");
        Camera.CameraPointerRelease += (screen, world) => { Releases.Add((screen, world)); Events.Add("release"); };
        Camera.CameraPointerHold += (screen, world, ms) => { Holds.Add(ms); Events.Add("hold"); };
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public ControllableCamera Camera { get; }
    public CameraControlTouch Touch { get; }
    public CameraControlMouse Mouse { get; }
    public List<string> Events { get; } = new();
    public List<Collider2D[]> Hits { get; } = new();
    public List<(Vector2 screen, Vector3 world)> Releases { get; } = new();
    public List<long> Holds { get; } = new();

    public Vector3 Position => Camera.Transform.Position;

    public void ClearEvents()
    {
        Events.Clear();
        Hits.Clear();
        Releases.Clear();
        Holds.Clear();
    }

    /// <summary>An axis-aligned box collider in the picture plane.</summary>
    public static BoxCollider2D Box(string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(center, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var p = Camera.Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        app.Dispose();
    }
}
