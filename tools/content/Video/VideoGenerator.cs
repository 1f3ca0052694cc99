using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Video;

/// <summary>Parameters of a video loop.</summary>
public sealed record VideoParams
{
    /// <summary>English title.</summary>
    public required string Title { get; init; }

    /// <summary>The renderer: nightSky, dawnClouds, aurora, underwater, overlayLight or maskLight.</summary>
    public required string Recipe { get; init; }

    /// <summary>Frames a second.</summary>
    public int Fps { get; init; } = 24;

    /// <summary>x264 constant rate factor (higher is smaller).</summary>
    public int Crf { get; init; } = 24;

    /// <summary>x264 rate ceiling, ffmpeg notation.</summary>
    public string MaxRate { get; init; } = "1200k";
}

/// <summary>Parameters of a video's still picture.</summary>
public sealed record PosterParams
{
    /// <summary>The video (manifest name) whose first frame the poster shows.</summary>
    public required string Of { get; init; }

    /// <summary>JPEG quality (ffmpeg scale).</summary>
    public int Quality { get; init; } = 4;
}

/// <summary>
/// The 360-degree environment videos (equirectangular, H.264 in MP4), the overlay movie and the videos' still
/// pictures. Frames come from the loop renderers, several rendered in parallel, and are piped to ffmpeg in order.
/// </summary>
public static class VideoGenerator
{
    /// <summary>Seconds between key frames (where a player can start or seek).</summary>
    public const int KeyFrameSeconds = 10;

    /// <summary>Builds an MP4 file.</summary>
    public static async Task<byte[]> BuildAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<VideoParams>();
        var frames = (int)Math.Round(file.Seconds!.Value * p.Fps);
        var renderer = Renderer(file, context);
        const int batch = 6;
        var buffered = new Dictionary<int, byte[]>();
        byte[] Frame(int i)
        {
            // Render a batch in parallel the first time a frame of it is asked for.
            if (!buffered.TryGetValue(i, out var bytes))
            {
                buffered.Clear();
                var count = Math.Min(batch, frames - i);
                var results = new byte[count][];
                Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 3 }, k => results[k] = renderer.Render(i + k));
                for (var k = 0; k < count; k++) buffered[i + k] = results[k];
                bytes = buffered[i];
            }
            return bytes;
        }
        return await Ffmpeg.EncodeH264Async(renderer.Width, renderer.Height, p.Fps, frames, p.Crf, p.MaxRate, KeyFrameSeconds, Frame,
            context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>Builds the JPEG still of a video (its first frame, which is also where every loop starts).</summary>
    public static async Task<byte[]> BuildPosterAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<PosterParams>();
        var video = context.File(p.Of);
        var renderer = Renderer(video, context);
        if (file.Width != renderer.Width || file.Height != renderer.Height)
            throw new InvalidDataException($"{file.Name} must have the size of {p.Of}");
        return await Ffmpeg.EncodeJpegAsync(renderer.Render(0), renderer.Width, renderer.Height, p.Quality, context.WorkFolder(file.Name), file.Name)
            .ConfigureAwait(false);
    }

    private static LoopRenderer Renderer(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<VideoParams>();
        var w = file.Width!.Value;
        var h = file.Height!.Value;
        var frames = (int)Math.Round(file.Seconds!.Value * p.Fps);
        var rng = new Rng(context.Manifest.Seed, file.Name);
        return p.Recipe switch
        {
            "nightSky" => new NightSkyRenderer(w, h, frames, rng),
            "dawnClouds" => new DawnCloudsRenderer(w, h, frames, rng),
            "aurora" => new AuroraRenderer(w, h, frames, rng),
            "underwater" => new UnderwaterRenderer(w, h, frames, rng),
            "overlayLight" => new OverlayLightRenderer(w, h, frames, rng),
            "maskLight" => new MaskLightRenderer(w, h, frames),
            _ => throw new InvalidDataException($"unknown video recipe {p.Recipe}"),
        };
    }
}
