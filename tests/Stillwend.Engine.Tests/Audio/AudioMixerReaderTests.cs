/*
 * Feeds JSON text to AudioMixer.Parse and checks the mixer it builds or the error it throws. One
 * test reads a full mix, one pins the path reported for each bad field, and one covers text that
 * is not JSON. They need no world or engine and share no state.
 */
using System.Text.Json;
using Stillwend.Engine.Audio;

namespace Stillwend.Engine.Tests.Audio;

public class AudioMixerReaderTests
{
    [Fact]
    public void AMixerReadsItsTreeParametersAndSnapshotsWithCommentsAndTrailingCommas()
    {
        // Strict JSON forbids both the comment line and the trailing commas, so parsing succeeds
        // only if the reader allows them.
        var mixer = AudioMixer.Parse("""
            // the mix
            { "name": "Quiet",
              "master": { "name": "Master", "volume": -1.5, "children": [
                  { "name": "Music", "volume": -80, "lowpass": 900, "children": [ { "name": "Strings" }, ] },
                  { "name": "Voice" } ] },
              "exposed": { "MusicVolume": "Music", },
              "snapshots": [ { "name": "Session", "volumes": { "Music": -6, "Voice": 0 }, "lowpass": { "Music": 22000 } } ] }
            """);

        Assert.Equal("Quiet", mixer.name);
        // Groups come depth first, parent before child: Strings precedes Voice although it lies
        // deeper.
        Assert.Equal(["Master", "Music", "Strings", "Voice"], mixer.Groups.Select(g => g.name));
        // Master gives no lowpass, so 22000 is the default.
        Assert.Equal((-1.5f, 22000f), (mixer.master.volume, mixer.master.lowpass));
        var music = mixer.FindGroup("Music")!;
        Assert.Equal((-80f, 900f, "Master"), (music.volume, music.lowpass, music.parent!.name));
        Assert.Same(music, mixer.FindGroup("Strings")!.parent);
        // The value is the group's own -80, not the snapshot's -6: parsing a snapshot does not
        // apply it.
        Assert.True(mixer.GetFloat("MusicVolume", out float db));
        Assert.Equal(-80f, db);
        var session = mixer.FindSnapshot("Session")!;
        Assert.Equal(-6f, session.volumes["Music"]);
        Assert.Equal(22000f, session.lowpass["Music"]);
        Assert.Same(mixer, session.audioMixer);
    }

    [Theory]
    [InlineData("""{ "name": "M", "loudness": 3 }""", "$.loudness")]
    [InlineData("""{ "master": { "name": "Master", "children": [ { "name": 7 } ] } }""", "$.master.children[0].name")]
    [InlineData("""{ "master": { "volume": "loud" } }""", "$.master.volume")]
    [InlineData("""{ "master": { "volume": 1e60 } }""", "$.master.volume")]
    [InlineData("""{ "snapshots": [ { "name": "A", "volumes": { "Music": null } } ] }""", "$.snapshots[0].volumes.Music")]
    [InlineData("""{ "snapshots": { "name": "A" } }""", "$.snapshots")]
    [InlineData("""[ ]""", "$")]
    public void AFieldOfTheWrongKindOrAnUnknownKeyIsAnErrorNamingItsPath(string json, string path)
    {
        var e = Assert.Throws<JsonException>(() => AudioMixer.Parse(json));
        // The colon marks the end of the path, so an error deeper in the tree cannot pass for its
        // parent's.
        Assert.StartsWith(path + ":", e.Message);
    }

    [Fact]
    public void TextThatIsNotJsonIsAnError() => Assert.ThrowsAny<JsonException>(() => AudioMixer.Parse("{ not json"));
}
