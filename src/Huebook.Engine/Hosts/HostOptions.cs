namespace Huebook.Engine.Hosts;

public sealed class HostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 800;
    public string Title { get; set; } = "Huebook";
    public int TargetFps { get; set; } = 60;
    /// <summary>Seconds added to the virtual clock per headless frame.</summary>
    public double FixedStep { get; set; } = 1.0 / 60.0;
    public float Dpi { get; set; } = 96f;
    /// <summary>Whether the window host opens the sound output; pictures-only windows (tests, tools) leave it shut.</summary>
    public bool Audio { get; set; } = true;
}
