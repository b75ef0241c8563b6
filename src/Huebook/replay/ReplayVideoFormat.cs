namespace Huebook.Replay;

public enum ReplayVideoFormat
{
    /// <summary>H.264 in MP4, 30 frames a second, at least 1,080 pixels on the long side.</summary>
    Mp4,

    /// <summary>An animated GIF through ffmpeg's palette filters, smaller, for places a video does not go.</summary>
    Gif,
}
