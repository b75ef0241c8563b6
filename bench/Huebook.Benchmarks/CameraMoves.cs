using System.Numerics;
using Huebook.CameraControl;

namespace Huebook.Benchmarks;

/// <summary>The camera moves of the pan and zoom benchmarks, as the input sources make them.</summary>
internal sealed class CameraMoves
{
    private readonly ControllableCamera camera;
    private int step;
    private bool zoomingIn = true;

    public CameraMoves(ControllableCamera camera) => this.camera = camera;

    /// <summary>Back and forth over a fifth of the screen, eight pixels a frame.</summary>
    public void Pan()
    {
        float dx = (step++ / 20 % 2 == 0) ? 8f : -8f;
        var from = new Vector2(640, 400);
        camera.TranslateScreen(from, from + new Vector2(dx, dx * 0.5f));
    }

    /// <summary>A zoom step about one point, in to a quarter of the whole view and out again; 1 is a whole wheel step.</summary>
    public void Zoom(float amount)
    {
        if (camera.Size <= camera.MaxSize / 4f) zoomingIn = false;
        else if (camera.Size >= camera.MaxSize * 0.999f) zoomingIn = true;
        camera.OnZoom(new Vector2(500, 350), zoomingIn ? -amount : amount);
    }
}
