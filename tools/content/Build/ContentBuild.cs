using System.Diagnostics;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Build;

/// <summary>
/// Builds the files of the manifest and writes them out: resources as plain files, the rest gathered into their
/// packs. A file whose bytes did not change is not touched, so an unchanged rebuild leaves every file as it was.
/// </summary>
public sealed class ContentBuild(BuildContext context, IReadOnlyDictionary<string, Func<ManifestFile, BuildContext, Task<byte[]>>> generators)
{
    /// <summary>
    /// Builds the selected files (all when the selection is empty) in parallel; files not selected keep the bytes
    /// they have in the current output, so a partial build still writes whole packs.
    /// </summary>
    public async Task<Dictionary<string, byte[]>> BuildAsync(IReadOnlySet<string> selection, int jobs)
    {
        var files = context.Manifest.Files;
        foreach (var f in files)
            if (!generators.ContainsKey(f.Kind)) throw new InvalidDataException($"{f.Name}: no generator for kind {f.Kind}");

        var selected = new List<ManifestFile>();
        foreach (var f in files)
            if (selection.Count == 0 || selection.Contains(f.Name) || selection.Contains(f.Kind)) selected.Add(f);
        if (selected.Count == 0) throw new InvalidDataException("the selection matches no file of the manifest");

        var results = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        // The slowest kinds go first so the parallel slots stay busy to the end.
        selected.Sort((a, b) => Weight(b).CompareTo(Weight(a)));
        var done = 0;
        await Parallel.ForEachAsync(selected, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (f, _) =>
        {
            var started = clock.Elapsed;
            byte[] bytes;
            try
            {
                bytes = await generators[f.Kind](f, context).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"building {f.Name} ({f.Kind}) failed: {e.Message}", e);
            }
            if (bytes.Length == 0) throw new InvalidDataException($"{f.Name} came out empty");
            lock (results) results[f.Name] = bytes;
            var n = Interlocked.Increment(ref done);
            context.Log($"[{n,3}/{selected.Count}] {f.Name,-34} {bytes.Length / 1024.0,9:0.0} KiB  {(clock.Elapsed - started).TotalSeconds,6:0.0} s");
        }).ConfigureAwait(false);

        if (selected.Count < files.Count) FillFromCurrentOutput(results);
        return results;
    }

    private static int Weight(ManifestFile f) => f.Kind switch
    {
        "narration" => 5,
        "video" or "overlay_movie" => 4,
        "music" or "menu_music" or "credits_music" => 3,
        "ambience" or "sample" => 2,
        _ => 1,
    };

    private void FillFromCurrentOutput(Dictionary<string, byte[]> results)
    {
        var packCache = new Dictionary<string, Dictionary<string, byte[]>>(StringComparer.Ordinal);
        foreach (var f in context.Manifest.Files)
        {
            if (results.ContainsKey(f.Name)) continue;
            if (f.Pack == null)
            {
                var path = FilePath(f);
                if (!File.Exists(path)) throw new InvalidDataException($"{f.Name} is not built yet ({path} is missing); run a full build");
                results[f.Name] = File.ReadAllBytes(path);
                continue;
            }
            if (!packCache.TryGetValue(f.Pack!, out var entries))
            {
                var packPath = Path.Combine(context.ContentFolder, f.Pack!);
                entries = File.Exists(packPath) ? PackWriter.Read(packPath) : [];
                packCache[f.Pack!] = entries;
            }
            if (!entries.TryGetValue(f.Entry!, out var bytes))
                throw new InvalidDataException($"{f.Name} is not built yet (no entry {f.Entry} in {f.Pack}); run a full build");
            results[f.Name] = bytes;
        }
    }

    /// <summary>Writes the resources, the pictures and the packs; returns how many files changed. The images folder holds
    /// pictures drawn elsewhere too, so only the resources and the packs are checked for stray files.</summary>
    public int WriteOutputs(Dictionary<string, byte[]> results, bool prune)
    {
        var changed = 0;
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in context.Manifest.Files)
        {
            if (f.Pack != null) continue;
            var path = FilePath(f);
            expected.Add(Path.GetFullPath(path));
            if (WriteIfChanged(path, results[f.Name])) changed++;
        }
        foreach (var pack in context.Manifest.Packs)
        {
            var entries = new List<(string, byte[])>();
            foreach (var f in context.Manifest.Files)
                if (f.Pack == pack.File) entries.Add((f.Entry!, results[f.Name]));
            var path = Path.Combine(context.ContentFolder, pack.File);
            expected.Add(Path.GetFullPath(path));
            if (WriteIfChanged(path, PackWriter.Write(entries))) changed++;
        }
        ReportStrayFiles(context.ResourcesFolder, expected, prune);
        ReportStrayFiles(context.ContentFolder, expected, prune);
        return changed;
    }

    /// <summary>Where a file outside the packs goes: under the resources or, for the application's pictures, under the images.</summary>
    private string FilePath(ManifestFile f) => f.Resource != null
        ? Path.Combine(context.ResourcesFolder, f.Resource.Replace('/', Path.DirectorySeparatorChar))
        : Path.Combine(context.ImagesFolder, f.Image!.Replace('/', Path.DirectorySeparatorChar));

    private bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp");
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        context.Log($"wrote {Path.GetRelativePath(context.RepositoryRoot, path)}");
        return true;
    }

    private void ReportStrayFiles(string folder, HashSet<string> expected, bool prune)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (expected.Contains(Path.GetFullPath(path))) continue;
            var relative = Path.GetRelativePath(context.RepositoryRoot, path);
            if (prune)
            {
                File.Delete(path);
                context.Log($"removed {relative} (not in the manifest)");
            }
            else
            {
                context.Log($"warning: {relative} is not in the manifest (--prune removes it)");
            }
        }
    }
}
