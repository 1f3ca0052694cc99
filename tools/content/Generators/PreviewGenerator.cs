using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>Parameters of a preview clip cut from a longer file.</summary>
public sealed record PreviewParams
{
    /// <summary>Name of the manifest file the preview is cut from.</summary>
    public required string Of { get; init; }

    /// <summary>Where in the source the preview starts, seconds.</summary>
    public double StartSeconds { get; init; }

    /// <summary>The catalogue's preview path (meditation previews): the resource path below the previews folder, without extension.</summary>
    public string? PreviewClipPath { get; init; }

    /// <summary>MP3 bit rate (MP3 previews).</summary>
    public int BitrateKbps { get; init; } = 48;

    /// <summary>Vorbis quality (Ogg previews).</summary>
    public double Quality { get; init; } = 2;
}

/// <summary>
/// Cuts a preview from a narration or a music track: the manifest's length from a start point, faded in and out,
/// at the source's loudness.
/// </summary>
public static class PreviewGenerator
{
    /// <summary>Builds a meditation preview (MP3 from a narration's mix).</summary>
    public static async Task<byte[]> BuildMeditationPreviewAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<PreviewParams>();
        var mix = await NarrationGenerator.MixAsync(context.File(p.Of), context).ConfigureAwait(false);
        var clip = Cut(mix, p, file);
        return await Ffmpeg.EncodeMp3Async(clip, p.BitrateKbps, context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>Builds a music preview (Ogg from a track's render).</summary>
    public static async Task<byte[]> BuildMusicPreviewAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<PreviewParams>();
        var track = await MusicGenerator.RenderAsync(context.File(p.Of), context).ConfigureAwait(false);
        var clip = Cut(track, p, file);
        return await Ffmpeg.EncodeVorbisAsync(clip, p.Quality, context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    private static Dsp.AudioBuffer Cut(Dsp.AudioBuffer source, PreviewParams p, ManifestFile file)
    {
        var rate = source.SampleRate;
        var start = (int)Math.Round(p.StartSeconds * rate);
        var frames = (int)Math.Round(file.Seconds!.Value * rate);
        if (start + frames > source.Frames)
            throw new InvalidDataException($"{file.Name} runs past the end of {p.Of}");
        var clip = source.Slice(start, frames);
        clip.Fade(p.StartSeconds > 0 ? rate : 0, (int)(2.5 * rate));
        return clip;
    }
}
