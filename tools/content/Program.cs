/*
 * Drives a content build from the command line. Main reads the options, finds the repository root
 * and confirms that the external programs can be started, then loads the manifest and hands it to
 * ContentBuild together with the Generators table. The results of BuildAsync go first to
 * WriteOutputs and then, when asked for, to ContentChecker. Loading, building and checking run
 * while one temporary folder exists, which is removed at the end.
 */
using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Generators;
using Stillwend.ContentBuilder.Images;
using Stillwend.ContentBuilder.Manifest;
using Stillwend.ContentBuilder.Verify;
using Stillwend.ContentBuilder.Video;

namespace Stillwend.ContentBuilder;

/// <summary>
/// Rebuilds the generated media from assets/content-sources/manifest.json into assets/content (packs),
/// assets/resources (built-in files) and assets/images/previews (the place previews).
/// Usage: build.sh [--only NAME_OR_KIND,...] [--jobs N] [--check] [--prune].
/// </summary>
public static class Program
{
    /// <summary>
    /// Maps a manifest kind to the method that produces the file's bytes. Keys match ordinally, so
    /// "Music" would not find "music". Several kinds may share one method, which still receives the
    /// whole ManifestFile and so can read its Kind.
    /// </summary>
    private static readonly Dictionary<string, Func<ManifestFile, BuildContext, Task<byte[]>>> Generators = new(StringComparer.Ordinal)
    {
        ["narration"] = NarrationGenerator.BuildAsync,
        ["meditation_preview"] = PreviewGenerator.BuildMeditationPreviewAsync,
        ["sample_meditation"] = NarrationGenerator.BuildSampleAsync,
        ["music"] = MusicGenerator.BuildAsync,
        ["menu_music"] = MusicGenerator.BuildAsync,
        ["credits_music"] = MusicGenerator.BuildAsync,
        ["sample_music"] = MusicGenerator.BuildAsync,
        ["music_preview"] = PreviewGenerator.BuildMusicPreviewAsync,
        ["ambience"] = AmbienceGenerator.BuildAsync,
        ["sample_environment"] = AmbienceGenerator.BuildAsync,
        ["cue"] = CueGenerator.BuildAsync,
        ["thunder"] = CueGenerator.BuildThunderAsync,
        ["screenshot"] = PlaceShotGenerator.BuildScreenshotAsync,
        ["place_preview"] = PlaceShotGenerator.BuildPreviewAsync,
        ["lut"] = LutGenerator.BuildAsync,
        ["video"] = VideoGenerator.BuildAsync,
        ["overlay_movie"] = VideoGenerator.BuildAsync,
        ["module_song"] = MusicGenerator.BuildAsync,
        ["module_cue"] = CueGenerator.BuildAsync,
        ["module_mask"] = VideoGenerator.BuildAsync,
        ["video_poster"] = VideoGenerator.BuildPosterAsync,
    };

    /// <summary>Entry point; returns 0 on success, 1 on a failed build or check, 2 on bad usage.</summary>
    public static async Task<int> Main(string[] args)
    {
        var selection = new HashSet<string>(StringComparer.Ordinal);
        // The default stops at 8: a machine with 4 processors gets 4 and one with 32 gets 8. A
        // --jobs value replaces it without that cap.
        var jobs = Math.Min(8, Environment.ProcessorCount);
        var check = false;
        var prune = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A trailing --only with no value fails the guard and ends in the usage error.
                // Repeated options add to the same set, and "music, cue" in one argument gives two
                // trimmed names.
                case "--only" when i + 1 < args.Length:
                    foreach (var s in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) selection.Add(s);
                    break;
                // The guard parses the value, so a missing, non-numeric or zero count falls
                // through to the usage error. The extra i++ skips the number, which would
                // otherwise be read as an unknown argument.
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var j) && j > 0:
                    jobs = j;
                    i++;
                    break;
                case "--check":
                    check = true;
                    break;
                case "--prune":
                    prune = true;
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}; usage: build.sh [--only NAME_OR_KIND,...] [--jobs N] [--check] [--prune]");
                    return 2;
            }
        }

        var root = FindRepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("Could not find the repository root (a folder holding Stillwend.slnx) above " + Environment.CurrentDirectory);
            return 1;
        }
        foreach (var program in (string[])["ffmpeg", "festival"])
        {
            if (!ExternalProgram.IsOnPath(program))
            {
                Console.Error.WriteLine($"{program} is not on PATH; install the Debian packages ffmpeg, festival and festvox-us-slt-hts");
                return 1;
            }
        }
        // Must come before the build starts, so that external programs follow the same job count
        // as BuildAsync and CheckAsync.
        ExternalProgram.SetParallelism(jobs);

        // The random suffix keeps simultaneous runs in separate folders. Creation stays outside
        // the try, so the finally block only deletes a folder that was made.
        var temp = Path.Combine(Path.GetTempPath(), "stillwend-content-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(temp);
        try
        {
            var manifest = ContentManifest.Load(Path.Combine(root, "assets", "content-sources", "manifest.json"));
            var context = new BuildContext(root, temp, manifest);
            var build = new ContentBuild(context, Generators);
            var results = await build.BuildAsync(selection, jobs).ConfigureAwait(false);
            // Reached only once BuildAsync has finished without throwing.
            var changed = build.WriteOutputs(results, prune);
            context.Log(changed == 0 ? "every output was already up to date" : $"{changed} output files changed");
            if (check)
            {
                // Runs after the outputs are written, so a failed check returns 1 but does not
                // undo them.
                var problems = await ContentChecker.CheckAsync(context, results, jobs).ConfigureAwait(false);
                context.Log(problems == 0 ? "check: no problems" : $"check: {problems} problems");
                if (problems > 0) return 1;
            }
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            // For a manifest that fails validation, the message holds every problem on its own
            // line. A missing manifest also ends here, since FileNotFoundException is an
            // IOException.
            Console.Error.WriteLine("Content build failed: " + e.Message);
            return 1;
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private static string? FindRepositoryRoot()
    {
        // The working directory and its parents are searched first, then those of the program's
        // own folder, so a start from elsewhere can still succeed. Parent is null at the file
        // system root, which ends each climb.
        foreach (var start in (string[])[Environment.CurrentDirectory, AppContext.BaseDirectory])
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Stillwend.slnx"))) return dir.FullName;
        }
        return null;
    }
}
