using Stillwend.Engine.Objects;

namespace Stillwend.Tests.Core;

/// <summary>
/// A small catalogue in two languages, built in code for a root object of the test host: environments "Lake" / "Lac"
/// and "Forest" / "Forêt", tracks "Rain" / "Pluie" and "Harp" / "Harpe", meditations "calm01.mp3" and "sleep01.mp3",
/// and both meditation modes. Making one starts a fresh session.
/// </summary>
internal sealed class SmallCatalogue
{
    private const string Table =
        "id,English,French,German,Chinese,Japanese,Arabic,Spanish\n" +
        "env_lake,Lake,Lac,See,湖,湖,بحيرة,Lago\n" +
        "env_forest,Forest,Forêt,Wald,森林,森,غابة,Bosque\n" +
        "music_rain,Rain,Pluie,Regen,雨,雨,مطر,Lluvia\n" +
        "music_harp,Harp,Harpe,Harfe,竖琴,ハープ,قيثارة,Arpa\n";

    public SmallCatalogue()
    {
        AppManager.Session = new Session();
        Config = Fixtures.Config(Table);
        Lake = new Environment { TranslationID = "env_lake" };
        Forest = new Environment { TranslationID = "env_forest" };
        Config.Spots.EnvironmentGroups.Add(new EnvironmentGroup { environments = { Lake, Forest } });
        Rain = new MusicTrack { TranslationID = "music_rain" };
        Harp = new MusicTrack { TranslationID = "music_harp" };
        Config.Music.MusicCategories.Add(new MusicCategory { MusicTracks = { Rain, Harp } });
        Calm = new Meditation { FileName = "calm01.mp3" };
        Sleep = new Meditation { FileName = "sleep01.mp3" };
        Config.Meditations.Meditations.AddRange(new[] { Calm, Sleep });
        AudioMode = new MeditationMode { Mode = Mode.Audio };
        TimedMode = new MeditationMode { Mode = Mode.Timed };
        Config.MeditationModes.Modes.AddRange(new[] { AudioMode, TimedMode });
    }

    public Config Config { get; }
    public Environment Lake { get; }
    public Environment Forest { get; }
    public MusicTrack Rain { get; }
    public MusicTrack Harp { get; }
    public Meditation Calm { get; }
    public Meditation Sleep { get; }
    public MeditationMode AudioMode { get; }
    public MeditationMode TimedMode { get; }

    /// <summary>Chooses an audio session of the meditation.</summary>
    public void ChooseAudio(Environment environment, Meditation meditation, MusicTrack music)
    {
        AppManager.Session.SelectedMeditationMode = AudioMode;
        AppManager.Session.MeditationSettings = new MeditationSettings { Environment = environment, Meditation = meditation, MusicTrack = music };
    }

    /// <summary>Chooses a timed session of the length.</summary>
    public void ChooseTimed(Environment environment, int minutes, MusicTrack music)
    {
        AppManager.Session.SelectedMeditationMode = TimedMode;
        AppManager.Session.MeditationSettings = new MeditationSettings { Environment = environment, MeditationLength = minutes, MusicTrack = music };
    }
}
