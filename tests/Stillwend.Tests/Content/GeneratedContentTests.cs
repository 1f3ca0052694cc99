/*
 * Checks the media on disk against the content manifest, reading headers by hand instead of
 * decoding the media. The theory takes a file name at a time and tests the container signature,
 * plus the pixel size for PNG and JPEG; the facts then go over the whole manifest for WAV length,
 * pack contents, the lookups the application makes and total size. The tests share one loaded
 * manifest and change nothing, so their order does not matter. The private helpers at the end
 * decode ID3 sizes, WAV chunks and JPEG segments from raw bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stillwend.Tests.Content;

/// <summary>
/// The committed media must match the manifest that names them: every file present where the manifest says,
/// in the container it claims, WAV files of the stated length, packs stored so clips stream from their entries,
/// and the sets the application looks up (packs, cues, previews, groups) complete.
/// </summary>
public class GeneratedContentTests
{
    /// <summary>
    /// Static because xUnit needs it for the static member data before a test instance exists, and
    /// so that the instances share one load.
    /// </summary>
    private static readonly ContentManifestFile Manifest = ContentManifestFile.Load();

    /// <summary>
    /// Hands out names instead of manifest entries, so a failing case is shown by its file name;
    /// the test looks the entry up again.
    /// </summary>
    public static TheoryData<string> FileNames()
    {
        var data = new TheoryData<string>();
        foreach (var f in Manifest.Files) data.Add(f.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(FileNames))]
    public void EveryListedFileIsPresentInItsContainer(string name)
    {
        var file = Manifest[name];
        var bytes = Manifest.ReadBytes(file);
        // Besides catching stubs, this length lets the fixed offsets below, the furthest ending at
        // byte 35, be read without running off the span.
        Assert.True(bytes.Length > 64, $"{name} is empty or truncated ({bytes.Length} bytes)");
        var span = bytes.AsSpan();
        switch (file.Format)
        {
            case "mp3":
                // An ID3v2 tag is a 10-byte header plus the length in its bytes 6 to 9. Length
                // bytes 0, 0, 2, 1 mean 257, so the audio starts at 267; without a tag it starts
                // at 0.
                var start = span.StartsWith("ID3"u8) ? 10 + SyncSafe(span[6..10]) : 0;
                // The mask 0xE6 keeps the three remaining sync bits and the two layer bits, and
                // drops the version and checksum bits. A second byte of 0xFB gives 0xE2, which is
                // layer III.
                Assert.True(span[start] == 0xFF && (span[start + 1] & 0xE6) == 0xE2, $"{name} does not start with an MPEG layer III frame");
                break;
            case "ogg":
                Assert.True(span.StartsWith("OggS"u8), $"{name} is not an Ogg stream");
                // The first Ogg page has a 27-byte header and a one-byte segment table, so its
                // packet starts at 28: packet type 1 followed by "vorbis", 7 bytes together.
                Assert.True(span[28..35].SequenceEqual("\u0001vorbis"u8), $"{name} is not Vorbis");
                break;
            case "wav":
                Assert.True(span.StartsWith("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8), $"{name} is not RIFF/WAVE");
                break;
            case "png":
                Assert.True(span.StartsWith(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{name} is not PNG");
                // The IHDR chunk comes first: 8 signature bytes, 4 of length and 4 of type put the
                // width at 16 and the height at 20, both big-endian.
                Assert.Equal(file.Width, BinaryPrimitives.ReadInt32BigEndian(span[16..]));
                Assert.Equal(file.Height, BinaryPrimitives.ReadInt32BigEndian(span[20..]));
                break;
            case "jpeg":
                Assert.True(span[0] == 0xFF && span[1] == 0xD8 && span[2] == 0xFF, $"{name} is not JPEG");
                Assert.Equal((file.Width, file.Height), JpegSize(span));
                break;
            case "mp4":
                // The first four bytes are the size of the box, and its type follows them.
                Assert.True(span[4..8].SequenceEqual("ftyp"u8), $"{name} is not an MP4 file");
                break;
            default:
                // A format without a case fails here instead of passing unchecked, so a new one in
                // the manifest needs its own case above.
                Assert.Fail($"{name} has an unknown format {file.Format}");
                break;
        }
    }

    [Fact]
    public void WavFilesHaveTheManifestLengthAndLayout()
    {
        // Without this flag the loop would pass having tested nothing if the manifest had no WAV
        // file.
        var checkedAny = false;
        foreach (var file in Manifest.Files)
        {
            if (file.Format != "wav") continue;
            checkedAny = true;
            var (channels, rate, bits, dataBytes) = WavLayout(Manifest.ReadBytes(file), file.Name);
            Assert.True(bits == 16 && channels == file.Channels && rate == file.SampleRate,
                $"{file.Name} is {channels} channels of {bits}-bit at {rate} Hz; the manifest says {file.Channels} channels of 16-bit at {file.SampleRate} Hz");
            // One frame is a sample for every channel: 16-bit stereo takes 2 * 16 / 8 = 4 bytes,
            // so 176400 data bytes are 44100 frames. The assertion above has already fixed bits at
            // 16.
            var frames = dataBytes / (channels * bits / 8);
            // The comparison allows no tolerance, so the manifest's seconds must be precise enough
            // to round to the exact frame: 1.5 s at 44100 Hz must be 66150 frames.
            var expected = (int)Math.Round(file.Seconds!.Value * rate);
            Assert.True(frames == expected, $"{file.Name} holds {frames} frames; the manifest's {file.Seconds} s at {rate} Hz make {expected}");
        }
        Assert.True(checkedAny, "the manifest lists no WAV file");
    }

    [Fact]
    public void PacksHoldExactlyTheirFilesStoredUncompressed()
    {
        foreach (var pack in Manifest.Packs)
        {
            // Ordinal comparison makes entry names case-sensitive: a pack entry that differs from
            // the manifest in case counts as one missing and one extra.
            var expected = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in Manifest.Files)
                if (f.Pack == pack) expected.Add(f.Entry!);
            using var zip = ZipFile.OpenRead(Path.Combine(Manifest.ContentFolder, pack));
            var found = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                found.Add(entry.FullName);
                // Stored entries: a streamed clip reads its bytes straight from the archive.
                Assert.True(entry.CompressedLength == entry.Length, $"{pack}/{entry.FullName} is compressed");
            }
            // Sets have no order to rely on, so both sides are sorted; the order of entries inside
            // the archive is not tested.
            Assert.Equal(expected.Order(), found.Order());
        }
    }

    [Fact]
    public void TheApplicationsLookupsAreComplete()
    {
        string[] packs = ["audio.obb", "audio2.obb", "audio3.obb", "audio4.obb", "audio5.obb", "audio6.obb",
            "environment_screenshots.obb", "camera_filters_new.obb", "music.obb", "videos.obb"];
        // Compares as sequences, so the manifest must list the packs in this order too. The slice
        // of audio packs further down depends on the first six being audio.
        Assert.Equal(packs, Manifest.Packs);

        // Narrations: entry named by the file name without ".mp3", a built-in preview, at least one in each audio pack.
        var perPack = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in Manifest.Files)
        {
            if (f.Kind != "narration") continue;
            // An entry "calm01" must therefore carry the parameter "calm01.mp3".
            Assert.Equal(f.Entry + ".mp3", f.Param("fileName"));
            perPack[f.Pack!] = perPack.GetValueOrDefault(f.Pack!) + 1;
            // Single throws when a narration has no preview or more than one, so this line is
            // itself a check.
            var preview = Manifest.Files.Single(p => p.Kind == "meditation_preview" && p.Param("of") == f.Name);
            Assert.Equal("! Audio/! Current Release Meditation Audio/meditations/" + preview.Param("previewClipPath") + ".mp3", preview.Resource);
            // Both bounds are inclusive: previews last 15 to 30 seconds, narrations 3 to 6
            // minutes.
            Assert.InRange(preview.Seconds!.Value, 15, 30);
            Assert.InRange(f.Seconds!.Value, 180, 360);
        }
        // The first six names are the audio packs; one without narrations has no key in the
        // dictionary and counts as 0.
        foreach (var pack in packs[..6]) Assert.True(perPack.GetValueOrDefault(pack) >= 1, $"{pack} holds no narration");

        // Every sound cue has its sound; the menu music has three tracks.
        string[] cues = ["IntroSound", "WindSound", "Select", "Back", "PageButton", "Directional", "OnHover", "OffHover", "Pause", "Resume", "Achievement", "Transition"];
        // Exactly one file per cue: a second sound for the same cue fails just as a missing one
        // does.
        foreach (var cue in cues) Assert.Single(Manifest.Files, f => f.Kind == "cue" && f.Param("cue") == cue);
        Assert.Equal(3, Manifest.Files.Count(f => f.Kind == "menu_music"));

        // Music tracks have previews in the same pack.
        foreach (var track in Manifest.Files.Where(f => f.Kind == "music"))
            Assert.Single(Manifest.Files, f => f.Kind == "music_preview" && f.Param("of") == track.Name && f.Pack == track.Pack);

        // Every environment group has a screenshot, and every screenshot a preview of the same place where the
        // catalogue looks for it; every video has its poster next to it.
        foreach (var group in Manifest.EnvironmentGroups) Assert.Contains(Manifest.Files, f => f.Kind == "screenshot" && f.Param("group") == group);
        // A screenshot whose entry is "lake" needs a preview with the image path
        // "previews/lake.png".
        foreach (var shot in Manifest.Files.Where(f => f.Kind == "screenshot"))
            Assert.Single(Manifest.Files, f => f.Kind == "place_preview" && f.Param("of") == shot.Name && f.Image == "previews/" + shot.Entry + ".png");
        Assert.True(Manifest.Files.Count(f => f.Kind == "screenshot") >= 10);
        // The poster is tied to its video by name alone: entry "lake" needs "lake_poster" in the
        // same pack.
        foreach (var video in Manifest.Files.Where(f => f.Kind == "video"))
            Assert.Single(Manifest.Files, f => f.Kind == "video_poster" && f.Entry == video.Entry + "_poster" && f.Pack == video.Pack);
    }

    [Fact]
    public void GeneratedMediaStayWithinTheSizeBudget()
    {
        long total = 0;
        // Packed files are counted through the size of their archive, and the loop below adds
        // those that have a resource path of their own. A missing file makes Length throw, which
        // also fails the test.
        foreach (var pack in Manifest.Packs) total += new FileInfo(Path.Combine(Manifest.ContentFolder, pack)).Length;
        foreach (var f in Manifest.Files)
            if (f.Resource != null) total += new FileInfo(Path.Combine(Manifest.ResourcesFolder, f.Resource)).Length;
        // The limit is 62,914,560 bytes, and a total of exactly that fails.
        Assert.True(total < 60L * 1024 * 1024, $"generated media take {total / 1048576.0:0.0} MiB, over the 60 MiB budget");
    }

    /// <summary>
    /// Each byte carries seven bits with the top bit clear, hence shifts in steps of 7: bytes 0, 0,
    /// 2, 1 give 2 * 128 + 1 = 257.
    /// </summary>
    private static int SyncSafe(ReadOnlySpan<byte> b) => (b[0] << 21) | (b[1] << 14) | (b[2] << 7) | b[3];

    /// <summary>
    /// Walks the RIFF chunks and returns at the data chunk, so "fmt " has to come before it;
    /// otherwise the layout values would still be 0 and the caller's check would fail.
    /// </summary>
    private static (int Channels, int Rate, int Bits, int DataBytes) WavLayout(byte[] bytes, string name)
    {
        var s = bytes.AsSpan();
        int channels = 0, rate = 0, bits = 0;
        // The chunks start after "RIFF", the file size and "WAVE", 12 bytes in all; a tail shorter
        // than an 8-byte chunk header ends the walk.
        for (var pos = 12; pos + 8 <= s.Length;)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            if (s.Slice(pos, 4).SequenceEqual("fmt "u8))
            {
                // The chunk body starts at pos + 8 with a 2-byte format tag, which puts channels
                // at 10, rate at 12 and, after byte rate and block alignment, bits per sample at
                // 22.
                channels = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 10)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 12)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 22)..]);
            }
            else if (s.Slice(pos, 4).SequenceEqual("data"u8))
            {
                Assert.True(pos + 8 + size <= s.Length, $"{name}: the data chunk runs past the end of the file");
                return (channels, rate, bits, size);
            }
            // Chunks are padded to an even length and the size leaves the pad out: a chunk of 5
            // bytes moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new Xunit.Sdk.XunitException($"{name} has no data chunk");
    }

    /// <summary>Width and height from the first start-of-frame marker.</summary>
    private static (int? Width, int? Height) JpegSize(ReadOnlySpan<byte> s)
    {
        // Starts after the two-byte start-of-image marker. The condition keeps the last byte read,
        // pos + 8, inside the span.
        for (var pos = 2; pos + 9 < s.Length;)
        {
            // Segments must follow one another directly; a pair of nulls then fails the comparison
            // with a size stated in the manifest.
            if (s[pos] != 0xFF) return (null, null);
            var marker = s[pos + 1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(s[(pos + 2)..]);
            // After marker, length and a precision byte the frame header holds the height at 5 and
            // the width at 7, so they are read in reverse to return width first.
            if (marker is >= 0xC0 and <= 0xC3)
                return (BinaryPrimitives.ReadUInt16BigEndian(s[(pos + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(s[(pos + 5)..]));
            // The length counts its own two bytes but not the marker: a segment of length 16 ends
            // 18 bytes on.
            pos += 2 + length;
        }
        return (null, null);
    }
}
