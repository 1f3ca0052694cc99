/*
 * Checks how a session takes in a setting by the runtime type of the value: which fields change,
 * which flags rise, and what is cleared. Most tests use a new Session directly. The silence test
 * also needs a real music source, so the constructor builds a root with an audio manager for every
 * case. That order is fixed: scene assets first, then the template in the config, then CreateRoot,
 * which spawns the manager.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Core;

public sealed class SessionTests : IDisposable
{
    private readonly TestHost bed = new();
    private readonly Environment lake = new();
    private readonly Meditation breath = new();
    private readonly MusicTrack water = new();
    private readonly MusicTrack silence = new() { ClipPath = "No_Music" };
    private readonly Overlord root;

    public SessionTests()
    {
        // The root object spawns the one audio manager from the configuration's template, as shipped.
        SceneManager.Initialise(bed.World, AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no assets folder above the tests"));
        var config = Fixtures.Config();
        config.Audio.AudioManagerTemplate = new TemplateRef("audio/AudioManager");
        root = bed.CreateRoot(config);
        // The root must hold this same object, since the silence test passes it to the session as
        // the no-music record.
        root.noMusic = silence;
        var music = config.Audio.AudioManager?.Music ?? throw new InvalidOperationException("the root object spawned no audio manager with a music source");
        // A tenth of a second of silent audio (800 samples at 8000 Hz). The source needs some
        // clip, otherwise finding null later would prove nothing.
        music.clip = AudioClip.Create("music", 1, 8000, new float[800]);
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The cases are named by text because several of the values are fields of the test instance,
    /// which a static member cannot reach; the test turns each name into its value.
    /// </summary>
    public static TheoryData<string> ValueKinds => new() { "environment", "group", "meditation", "music", "end time", "open end", "minutes", "spot", "text", "float", "null" };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void EachValueTypeChangesOnlyItsPartOfTheChoice(string kind)
    {
        var session = new Session();
        var start = session.MeditationSettings;
        // A meditation and a length of 15 are set beforehand, so that a value which clears or
        // keeps them can be told apart.
        start.Meditation = breath;
        start.MeditationLength = 15;
        var group = new EnvironmentGroup();
        var end = new DateTime(2026, 1, 5, 21, 0, 0);
        object? value = kind switch
        {
            "environment" => lake,
            "group" => group,
            "meditation" => breath,
            "music" => water,
            "end time" => end,
            "open end" => DateTime.MaxValue,
            "minutes" => 20,
            "spot" => new Spot(),
            "text" => "lake",
            "float" => 20f,
            _ => null,
        };

        // The static type is object, so only the runtime type decides. Text, the float 20f, a Spot
        // and null match no setting and leave everything as it was.
        session.SetMeditationSettingValue(value);

        var s = session.MeditationSettings;
        Assert.Same(start, s);
        Assert.Equal(kind == "environment" ? lake : null, s.Environment);
        Assert.Equal(kind == "group" ? group : null, s.EnvironmentGroup);
        Assert.Equal(kind == "music" ? water : null, s.MusicTrack);
        // Either kind of end time removes the meditation.
        Assert.Equal(kind is "end time" or "open end" ? null : breath, s.Meditation);
        Assert.Equal(kind switch { "end time" => end, "open end" => DateTime.MaxValue, _ => DateTime.MinValue }, s.EndTime);
        // An open end, DateTime.MaxValue, also sets the length to zero, while an ordinary end time
        // keeps the 15.
        Assert.Equal(kind switch { "minutes" => 20, "open end" => 0, _ => 15 }, s.MeditationLength);
        Assert.Equal(kind == "environment", session.DidEnvironmentChange);
        Assert.Equal(kind == "meditation", session.DidMeditationChange);
        Assert.Equal(kind == "music", session.DidMusicChange);
        Assert.Equal(kind is "end time" or "open end", session.DidEndTimeChange);
    }

    [Fact]
    public void StoringTheSameEnvironmentKeepsItsFlagButTheSameMeditationRaisesIt()
    {
        var session = new Session();
        session.SetMeditationSettingValue(lake);
        session.SetMeditationSettingValue(breath);
        // The flags are lowered by hand after the first choice, so what is read below comes from
        // the repeated one alone.
        session.DidEnvironmentChange = session.DidMeditationChange = false;
        session.HasMeditationStartedAchievementBeenTriggered = true;

        session.SetMeditationSettingValue(lake);
        session.SetMeditationSettingValue(breath);

        Assert.False(session.DidEnvironmentChange);
        Assert.True(session.DidMeditationChange);
        // Choosing a meditation again, even the same one, also lets the started achievement
        // trigger anew.
        Assert.False(session.HasMeditationStartedAchievementBeenTriggered);
    }

    [Fact]
    public void MinutesAfterAnEndTimeGiveATimedChoiceAndAMeditationAfterItANarratedOne()
    {
        var session = new Session();
        session.SetMeditationSettingValue(breath);
        session.SetMeditationSettingValue(new DateTime(2026, 1, 5, 20, 20, 0));
        session.SetMeditationSettingValue(20);
        // The end time had already removed the meditation, and the minutes do not bring it back.
        Assert.Null(session.MeditationSettings.Meditation);
        Assert.Equal(20, session.MeditationSettings.MeditationLength);

        session.SetMeditationSettingValue(breath);
        Assert.Same(breath, session.MeditationSettings.Meditation);
        // Choosing a meditation does not clear the end time, so here the order of calls matters:
        // the reverse order would lose the meditation.
        Assert.Equal(new DateTime(2026, 1, 5, 20, 20, 0), session.MeditationSettings.EndTime);
    }

    [Fact]
    public void TheNoMusicRecordSilencesTheMusicSourceEvenWhenAlreadyChosen()
    {
        var session = new Session();
        var music = root.SelectedConfig!.Audio.AudioManager!.Music!;
        // Assigned directly, without the setter, so the source keeps its clip. Choosing water
        // leaves the clip in place as well; only passing the no-music record through the setter
        // empties it.
        session.MeditationSettings.MusicTrack = silence;

        session.SetMeditationSettingValue(water);
        Assert.NotNull(music.clip);
        session.SetMeditationSettingValue(silence);
        Assert.Null(music.clip);
        Assert.True(session.DidMusicChange);
    }
}
