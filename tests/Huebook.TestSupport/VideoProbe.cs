/*
 * Checks video files with external tools: Of asks ffprobe for the properties of the first video
 * stream, and Frame has ffmpeg decode one picture into Color32 pixels. Both go through Run, which
 * starts the program, collects its output and throws when it fails. The two programs must be found
 * under their bare names.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Huebook.Engine.Core;

namespace Huebook.TestSupport;

/// <summary>What the real ffprobe says about a video file, and its frames decoded by the real ffmpeg.</summary>
public sealed record VideoProbe(string CodecName, int Width, int Height, double FrameRate, double Duration)
{
    public static VideoProbe Of(string file)
    {
        string json = Run("ffprobe", ["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name,width,height,r_frame_rate:format=duration", "-of", "json", file], out _);
        using var doc = JsonDocument.Parse(json);
        var stream = doc.RootElement.GetProperty("streams")[0];
        // The rate comes as a fraction: "30000/1001" gives about 29.97. Parsing with the invariant
        // culture keeps a decimal comma in the system's settings from changing the numbers.
        string[] rate = stream.GetProperty("r_frame_rate").GetString()!.Split('/');
        return new VideoProbe(stream.GetProperty("codec_name").GetString()!, stream.GetProperty("width").GetInt32(), stream.GetProperty("height").GetInt32(),
            double.Parse(rate[0], CultureInfo.InvariantCulture) / double.Parse(rate[1], CultureInfo.InvariantCulture),
            double.Parse(doc.RootElement.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture));
    }

    /// <summary>The first frame, or one from the last tenth of a second, as RGBA rows from the top.</summary>
    public static Color32[] Frame(string file, bool last, int width, int height)
    {
        var args = new List<string> { "-v", "error" };
        // -sseof is an input option, so it must stand before -i to seek from the end.
        if (last) args.AddRange(["-sseof", "-0.1"]);
        args.AddRange(["-i", file, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        Run("ffmpeg", args, out byte[] raw);
        // A 64 x 64 frame needs 16384 bytes. Only too little data is caught: the size passed in
        // must be the video's own, or rows are read at the wrong width.
        if (raw.Length < width * height * 4) throw new InvalidDataException($"ffmpeg gave {raw.Length} bytes for a {width}x{height} frame");
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(raw[i * 4], raw[i * 4 + 1], raw[i * 4 + 2], raw[i * 4 + 3]);
        return pixels;
    }

    private static string Run(string program, IEnumerable<string> args, out byte[] output)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Errors are read while the output is copied; otherwise a full error pipe would block the
        // program, and the copy would wait for ever.
        var errors = process.StandardError.ReadToEndAsync();
        using var buffer = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(buffer);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors.Result}");
        // Set only after a successful exit. Frame uses these bytes and ignores the text.
        output = buffer.ToArray();
        return System.Text.Encoding.UTF8.GetString(output);
    }
}
