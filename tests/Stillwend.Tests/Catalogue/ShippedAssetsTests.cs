/*
 * Loads the real assets folder and checks that its records, texts, scenes, packs, pictures and
 * fonts agree with one another. The constructor loads the catalogue, takes its config and creates
 * the root object from it; the tests then read those three. xUnit makes a new instance for each
 * test, so a test may change the edition or language without affecting the next. Several tests
 * gather names by reflection or from the records and then look for what is lacking, so that a
 * failure lists the offending names.
 */
using System.Reflection;
using Stillwend.Engine.Logging;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Tests.Support;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Catalogue;

/// <summary>The catalogue, tables and content names shipped under assets/, loaded as the application loads them.</summary>
public sealed class ShippedAssetsTests : IDisposable
{
    /// <summary>
    /// Searched for from the folder of the test binaries. When it is not found, the type's
    /// initialisation throws and the tests of this class fail with it.
    /// </summary>
    private static readonly string Assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no assets folder above the test binaries");
    private static readonly Enums.LocalizationLanguage[] Languages = Enum.GetValues<Enums.LocalizationLanguage>();
    /// <summary>
    /// Build indices that no environment may claim as its own scene; the places test checks both
    /// scene fields of each environment against them.
    /// </summary>
    private static readonly int[] FixedSceneIndices = { 0, 1, 2, 38, 39, 68, 73 };

    /// <summary>Text ids the core and session screens quote.</summary>
    private static readonly string[] ScreenIds =
    {
        "navigation_favorites", "navigation_spotify", "navigation_controller_info", "country_iceland", "country_usa", "add_to_favorites",
        "remove_from_favorites", "complete_favorites_add_remove", "navigation_favorite", "navigation_unfavorite", "navigation_favorite_meditation",
        "navigation_unfavorite_meditation", "navigation_favorite_environment", "navigation_unfavorite_environment", "navigation_favorite_music",
        "navigation_unfavorite_music", "navigation_no_meditation_to_favorite", "prepare_minutes_meditation", "prepare_minutes_relaxation",
        "prepare_untimed_free_meditation", "prepare_untimed_relaxation", "prepare_no_music",
        "version", "navigation_back", "navigation_cancel", "navigation_skip", "recenter_title", "recenter_question",
        "recenter_instructions", "recenter_in_progress", "gallery_title", "gallery_buttons", "gallery_sliders",
        "gallery_scrollers", "gallery_panels",
    };

    private readonly TestHost bed = new();
    private readonly Stillwend.Catalogue catalogue;
    private readonly Config config;
    private readonly Overlord root;

    public ShippedAssetsTests()
    {
        // The root object is created as the application creates it: templates and scenes from the shipped assets,
        // the packs from their content folder, and everything it writes in the host's temporary data folder.
        BuiltInAudio.Clear(); // every test sees the clips' loading, not a cache from an earlier one
        catalogue = Stillwend.Catalogue.Load(Assets);
        config = catalogue.Config ?? throw new InvalidOperationException("the shipped catalogue has no Config");
        root = bed.CreateRoot(config, catalogue.Root);
    }

    public void Dispose() => bed.Dispose();

    [Fact]
    public void TheRootObjectPairsEachWindyPlantMaterialWithItsStillTwin()
    {
        // The resolver is static and outlives this test, so it is saved here and put back in the
        // finally block even when ApplyTo throws.
        var resolverBefore = AssetRefs.Resolver;
        AssetRefs.Resolver = AppContent.AssetRefResolver(AppContent.CreateResolver(
            Path.Combine(Assets, "resources"), Path.Combine(Assets, "content"), Path.Combine(Assets, "materials")));
        try
        {
            // Applies the authored root once more, this time with a resolver that also knows the
            // materials folder, so the material references can load.
            catalogue.Root!.ApplyTo(root);
        }
        finally
        {
            AssetRefs.Resolver = resolverBefore;
        }
        // Every authored pair loads (none is left out), and each calm twin is the same surface, still.
        Assert.Equal(catalogue.Root.windMaterials.Count, root.windMaterials.Count);
        Assert.Contains(root.windMaterials, m => m.name == "WindyGrass");
        Assert.Contains(root.windMaterials, m => m.name == "BeachPalms");
        // The two lists are paired by index: the still twin of windMaterials[i] is
        // noWindMaterials[i]. Reordering or dropping an entry in just one of them breaks the
        // pairing.
        for (int i = 0; i < root.windMaterials.Count; i++)
        {
            var (moving, still) = (root.windMaterials[i], root.noWindMaterials[i]);
            Assert.True(moving.GetFloat(Engine.Rendering.WindSway.SwayProperty) > 0, moving.name + " sways");
            Assert.Equal(0f, still.GetFloat(Engine.Rendering.WindSway.SwayProperty));
            Assert.Equal((moving.shader, moving.color, moving.mainTexture), (still.shader, still.color, still.mainTexture));
        }
    }

    [Fact]
    public void LoadsWithoutWarningsAndValidatesInBothEditions()
    {
        // Nullable so that a callback that never runs is noticed: Assert.False fails on null as
        // well as on true.
        bool? internet = null;
        config.CloudStorage.InternetCheck(r => internet = r);
        DataValidator.ValidateData();
        // The first validation ran with the edition as shipped. Changing it in place lets the same
        // records be validated as the other edition.
        config.AppInformation.StillwendVersion = Enums.StillwendVersion.Solenne;
        DataValidator.ValidateData();

        Assert.False(internet);
        Assert.Empty(catalogue.Warnings);
        // Joins the application's log from Warning upwards with the engine lines that are not
        // Info. The query is lazy and runs only when the assertion below reads it.
        var problems = bed.Lines.Where(l => l.Level >= Enums.LoggingLevel.Warning).Select(l => l.Line)
            .Concat(bed.EngineLines.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        Assert.NotNull(root.AudioManager); // the shipped audio-manager template builds
        // Exactly one warning may remain, the one about the internet check file, whose path ships
        // empty. Lines about packs or clips that are really absent are filtered out first.
        Assert.Equal(new[] { "<color=orange>Network Config is missing internet check file.</color>" }, problems.Where(l => !AboutAbsentShippedFile(l)));
        // One success line for each of the two validations, so neither edition can be skipped
        // unnoticed.
        Assert.Equal(2, bed.At(Enums.LoggingLevel.Success).Count(l => l.Contains("Data validation complete. All data was successfully validated.", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryTextIdOfTheRecordsAndScreensHasAllSevenLanguages()
    {
        var table = config.Localization;
        var ids = new SortedSet<string>(ScreenIds, StringComparer.Ordinal);
        foreach (var record in catalogue.AllRecords) CollectIds(record, ids);
        // The country id comes from a method rather than a stored member, so CollectIds cannot
        // find it by reflection.
        foreach (var environment in catalogue.AllRecords.OfType<Environment>()) ids.Add(environment.GetCountryLocalizationString());
        // Guards against an empty search: if CollectIds stopped matching members, few ids would be
        // left and the check below would pass with little to look at.
        Assert.True(ids.Count > 150, $"only {ids.Count} ids found");

        // One blank language is enough to list an id, and a text of only white space counts as
        // blank.
        var incomplete = ids.Where(id => Languages.Any(l => string.IsNullOrWhiteSpace(table.GetStoredText(id, l)))).ToList();
        Assert.Empty(incomplete);
        // Ids must be unique because a lookup of a duplicated id gives the empty text instead of
        // either row.
        Assert.Equal(table.localizationSettings.Count, table.localizationSettings.Select(r => r.ID).Distinct().Count());
    }

    [Fact]
    public void TheMeditationCatalogueIsComplete()
    {
        var meditations = config.Meditations.Meditations;
        Assert.True(config.Meditations.MeditationCategories.Count >= 4);
        Assert.True(config.Meditations.MeditationSeries.Count >= 8);
        // The counts are exact, so adding or removing a meditation means changing these three
        // numbers; the distinct counts rule out a shared id or file name.
        Assert.Equal(16, meditations.Count);
        Assert.Equal(16, meditations.Select(m => m.MeditationID).Distinct().Count());
        Assert.Equal(16, meditations.Select(m => m.FileName).Distinct().Count());
        Assert.All(meditations, m =>
        {
            Assert.EndsWith(".mp3", m.FileName, StringComparison.Ordinal);
            Assert.False(string.IsNullOrEmpty(m.PreviewClipPath));
            // Index counts from 1 within the series: the first meditation is at position 0 in the
            // list and must have Index 1.
            Assert.Equal(m.MeditationSeries.Meditations.IndexOf(m) + 1, m.Index);
        });
        // Assert.Single fails on none as well as on several, so each of these modes and session
        // types must occur exactly once.
        Assert.Single(config.MeditationModes.Modes, m => m.Mode == Mode.Audio);
        Assert.Single(config.MeditationModes.Modes, m => m.Mode == Mode.Timed);
        Assert.Single(config.SessionTypes.SessionTypes, s => s.TypeOfSession == SessionTypes.Meditation);
        Assert.Single(config.SessionTypes.SessionTypes, s => s.TypeOfSession == SessionTypes.Relaxation);
        var defaults = config.DefaultObjects;
        Assert.NotNull(defaults.AllMeditations);
        // The entry for all meditations is kept apart from the ordinary categories and must not be
        // listed among them.
        Assert.DoesNotContain(defaults.AllMeditations, config.Meditations.MeditationCategories);
        Assert.All(new[] { defaults.FavoritesTab.TranslationID, defaults.SpotifyTab.TranslationID, defaults.OptionsMenuControllerInfoTab.TranslationID }, id => Assert.True(config.Localization.HasId(id)));
        var dlm = Assert.Single(config.FeaturedContent.DeepLinkedMeditations);
        Assert.False(string.IsNullOrEmpty(dlm.DeepLinkMessage));

        var cued = meditations.Where(m => m.BreathVisualizerTimingData.Count > 0).ToList();
        Assert.NotEmpty(cued);
        Assert.All(cued, m =>
        {
            // Compares the stored order of the keys with their sorted order, so cues must be
            // authored with ascending keys.
            Assert.Equal(m.BreathVisualizerTimingData.Keys.Order(), m.BreathVisualizerTimingData.Keys);
            Assert.All(m.BreathVisualizerTimingData.Values, cue => Assert.Contains(cue, new[] { "fi", "fo", "bi", "bo", "p" }));
        });
        Assert.NotEmpty(root.northernLightsAuroraGlowColorNumbers);
        // Both lists must stay within 0 to 100, ends included, but only the glow list is required
        // to have entries.
        Assert.All(root.northernLightsAuroraGlowColorNumbers.Concat(root.northernLightsAuroraPlanesColorNumbers), n => Assert.InRange(n, 0, 100));
    }

    [Fact]
    public void PlacesAndMusicMeetTheMenusExpectations()
    {
        // The sequence itself is compared, so moving a category fails this test just as a missing
        // one does.
        string[] order = { "group_beaches", "group_forests_and_jungles", "group_man_made", "group_mountains", "group_rivers_and_lakes", "group_waterfalls" };
        Assert.Equal(order, root.environmentCategories.Select(g => g.TranslationID));
        Assert.All(root.environmentCategories, g => Assert.NotEmpty(g.environments));
        // Distinct, because an environment may stand in more than one category.
        var environments = root.environmentCategories.SelectMany(g => g.environments).Distinct().ToList();
        Assert.True(environments.Count >= 8);
        var spots = config.Spots;
        // The first group must hold exactly the environments of the categories together. They are
        // compared as sets, so order does not matter.
        Assert.Equal(environments.ToHashSet(), spots.EnvironmentGroups[0].environments.ToHashSet());
        // Expecting the same instance back also requires unique names: with a shared name, the
        // lookup could return only one of the two.
        Assert.All(environments, e => Assert.Same(e, spots.GetEnvironmentByName(e.Name)));
        Assert.NotNull(config.DefaultObjects.DefaultSpotCategory);
        Assert.NotNull(config.DefaultObjects.RandomSpotCategory);

        // Exactly one environment may have a destination API name, and it must also be among the
        // featured destinations.
        var destination = Assert.Single(environments, e => e.destinationApiName.Length > 0);
        Assert.Contains(destination, config.FeaturedContent.Destinations);
        var buildList = SceneBuildList.Load(Path.Combine(Assets, "scenes", "build.json"), "scenes/build.json");
        Assert.All(environments, e =>
        {
            // Both scene indices of an environment must exist in build.json and keep clear of the
            // fixed ones.
            foreach (int index in new[] { e.sceneBuildIndexQuest1, e.sceneBuildIndexQuest2 })
            {
                Assert.DoesNotContain(index, FixedSceneIndices);
                Assert.True(buildList.TryGet(index, out _), $"{e.name}: scene {index} is not in build.json");
            }
            Assert.NotEmpty(e.Spots);
        });

        // There must be at least as many quick meditations as the number to be featured.
        Assert.True(root.allQuickMeditations.Count >= root.numberOfFeaturedQuickMeditations);
        Assert.True(root.allQuickMeditations.Select(q => q.Spot.Environment).Distinct().Count() >= 6);

        var music = config.Music;
        Assert.True(music.AllTracks.Count(t => !t.IsNoMusic) >= 6);
        Assert.NotNull(root.noMusic);
        Assert.Contains("No_Music", root.noMusic.ClipPath, StringComparison.Ordinal);
        // Assert.Superset takes the expected subset first, so this requires the first music
        // category to contain every track; it may hold others too.
        Assert.Superset(music.AllTracks.ToHashSet(), music.MusicCategories[0].MusicTracks.ToHashSet());
        Assert.All(music.AllTracks, t => Assert.Same(t, music.GetMusicTrackByDisplayName(t.DisplayName)));
        Assert.Empty(spots.LockedSpots);
        Assert.Empty(config.Meditations.LockedMeditations);
        Assert.Empty(music.LockedTracks);
    }

    [Fact]
    public void AchievementsAreCompleteAndReportedByTheLocalPlatform()
    {
        var achievements = config.Achievements.EnabledAchievements;
        Assert.True(achievements.Count >= 10);
        Assert.All(achievements, a =>
        {
            Assert.False(string.IsNullOrEmpty(a.PlatformAchievementID));
            Assert.NotEmpty(a.EventTypes);
            // Only achievements counted over consecutive days or filtered by series must have a
            // positive goal here; the others may leave it at zero.
            if (a.Restriction == Enums.AchievementRestriction.ConsecutiveDays || a.Filter == Enums.AchievementFilter.Series) Assert.True(a.GoalNumber > 0, a.name);
            Assert.NotEqual("", a.DisplayName);
            Assert.NotEqual("", a.Description);
        });
        Assert.True(config.Debugging.SyncAchievementsWithoutInternet);

        using var platform = new LocalPlatformSdk(bed.World, new LocalPlatformOptions());
        // The local platform knows no achievements of its own here, so the catalogue's definitions
        // are registered before it is initialised and asked for progress.
        foreach (var definition in config.Achievements.PlatformDefinitions()) platform.DefineAchievement(definition);
        platform.Initialize();
        IReadOnlyList<AchievementProgress>? reported = null;
        platform.GetAllAchievementProgress(m => reported = m.Data);
        // The answer comes through a callback while the world steps. Three steps are the limit;
        // without an answer by then, reported is still null and the line below fails.
        for (int i = 0; i < 3 && reported == null; i++) bed.World.Step();
        // Compares names in sequence, so the platform must report the achievements in the
        // catalogue's order.
        Assert.Equal(achievements.Select(a => a.PlatformAchievementID), reported!.Select(p => p.Name));
    }

    [Fact]
    public void SettingsRecordsShipAsTheProductNeeds()
    {
        Assert.Equal(Enums.StillwendVersion.Stillwend, config.AppInformation.StillwendVersion);
        Assert.Equal(Enums.DeviceType.Monitor, config.DeviceInformation.DeviceType);
        var palette = Enum.GetValues<Colors.ColorType>().Select(config.Colors.GetColorFromType).ToList();
        // Ten different colours must come out of the colour types, so two types that share a
        // colour can lower the count and fail this.
        Assert.Equal(10, palette.Distinct().Count());
        Assert.All(palette, c => Assert.True(c.a > 0.5f));

        var audio = config.Audio;
        foreach (var snapshot in new[] { audio.MainMenuSnapshot, audio.PreviewingMeditationSnapshot, audio.PreviewingMusicSnapshot, audio.SamplesSnapshot,
                     audio.InMeditationSnapshot, audio.PauseMenuSnapshot, audio.TransitionSnapshot })
            Assert.NotNull(snapshot.Resolve(audio.Mixer));
        Assert.Single(audio.AudioPresets, p => p.IsDefault);
        Assert.True(audio.AudioManagerTemplate.IsSet);

        var localization = config.Localization;
        Assert.Equal(7, localization.NumberOfLanguages);
        // Compared as sets: each language of the enum needs a preset, and no preset may name
        // another one.
        Assert.Equal(Languages.ToHashSet(), localization.LanguagePresets.Select(p => p.language).ToHashSet());
        var defaults = config.DefaultObjects;
        var tabs = new[] { defaults.AudioOptionsCategory, defaults.VisualOptionsCategory, defaults.LanguageOptionsCategory, defaults.OtherOptionsCategory, defaults.FileManagementOptionsCategory, defaults.WifiSetup };
        Assert.All(tabs, Assert.NotNull);
        // Being set is not enough; the six tabs must also be six different objects.
        Assert.Equal(tabs.Length, tabs.Distinct().Count());

        // The entry without a filter names no texture, while each real filter name starts with
        // "lut_", so the two can be told apart by name.
        Assert.Equal("", root.noLut!.textureFileName);
        Assert.All(root.sourceLuts, l => Assert.StartsWith("lut_", l.textureFileName, StringComparison.Ordinal));
        Assert.Equal(root.sourceLuts.ToHashSet(), root.cameraFilterCategories[0].filters.ToHashSet());
        var rows = root.optionsMenuVisualToggles.Concat(root.optionsMenuAudioToggles).Concat(root.optionsMenuOtherToggles).ToList();
        Assert.All(rows, r =>
        {
            // A binary row needs one text for on and one for off. Other rows need a text for each
            // step: five for menu_music and seven for the rest.
            if (r.isBinary) Assert.True(r.TranslationIDOn.Length > 0 && r.TranslationIDOff.Length > 0, r.name);
            else Assert.Equal(r.whatToToggle == "menu_music" ? 5 : 7, r.translationIDs.Length);
            // A row's key must be one that is known: binary keys come from this fixed list, and
            // for the others the root must give an index of zero or more. A new binary toggle has
            // to be added here.
            Assert.True(r.isBinary ? new[] { "wind", "lying_down_mode", "platform", "environment_color_changes", "motion_speed", "particles", "environment_reverb_zones", "animals" }.Contains(r.whatToToggle)
                                   : root.CurrentToggleIndex(r.whatToToggle) >= 0, r.whatToToggle);
        });
        Assert.Equal(6, root.onboardingQuestionResponses.Count);
        Assert.Equal(2, root.onboardingReverbYesNoOptions.Count);
        Assert.NotEmpty(root.sleepModeEnvironmentColors!.videoColors);
        Assert.False(config.CommercialFeatures.CommercialFeaturesEnabled);

        var debugging = config.Debugging;
        Assert.True(debugging.ValidateData);
        // Either reset flag would make the application discard stored data, so both must ship
        // switched off.
        Assert.False(debugging.ResetStoredPreferences || debugging.ResetAchievements);
        Assert.Equal(Enums.LoggingLevel.Info, debugging.LoggingLevel);
        Assert.Equal("", config.CloudStorage.ServerBaseURL);
        Assert.Equal("", config.CloudStorage.InternetCheckFilePath);
    }

    [Fact]
    public void EveryPackEntryAndResourceARecordNamesIsPresent()
    {
        // Maps a pack's file name to the entries the records expect in it. Sorted sets drop
        // repeated names and keep the failure message in a steady order.
        var wanted = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        void Want(string pack, string entry)
        {
            // An empty name means the record uses no such file, so nothing is looked for.
            if (entry.Length == 0) return;
            if (!wanted.TryGetValue(pack, out var set)) wanted[pack] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(entry);
        }
        // Entries are stored without their extension; dropping the last four characters turns
        // "calm.mp3" into "calm". This relies on a dot and three letters.
        foreach (var m in config.Meditations.Meditations) Want(MeditationPack(m), m.FileName[..^4]);
        foreach (var e in catalogue.AllRecords.OfType<Environment>())
        {
            Want("environment_screenshots.obb", e.ImageFileName);
            Want("videos.obb", e.VideoFileName);
        }
        foreach (var v in root.videoFileNamesWithExtensions) Want("videos.obb", v[..^4]);
        foreach (var l in root.sourceLuts) Want("camera_filters_new.obb", l.textureFileName);
        foreach (var t in config.Music.AllTracks)
        {
            Want("music.obb", t.ClipFileName);
            Want("music.obb", t.PreviewClipFileName);
        }

        var absent = new List<string>();
        var missing = new List<string>();
        foreach (var (pack, entries) in wanted)
        {
            string file = Path.Combine(Assets, "content", pack);
            if (!File.Exists(file))
            {
                // A pack that is not there is reported once by name, and its entries are not
                // listed one by one.
                absent.Add("content/" + pack);
                continue;
            }
            using var opened = ContentPack.Open(file)!;
            // The filter runs inside AddRange, while the pack is still open; kept as a lazy query
            // it would run after the pack was disposed.
            missing.AddRange(entries.Where(e => !opened.Contains(e)).Select(e => pack + ": " + e));
        }
        string previews = Path.Combine(Assets, "resources", "! Audio", "! Current Release Meditation Audio", "meditations");
        // A preview is named without an extension, so a file of that name with any extension
        // counts.
        if (Directory.Exists(previews))
            missing.AddRange(config.Meditations.Meditations.Where(m => Directory.GetFiles(previews, m.PreviewClipPath + ".*").Length == 0).Select(m => "preview " + m.PreviewClipPath));
        else absent.Add("resources/! Audio/! Current Release Meditation Audio/meditations");
        foreach (var clip in Media.AudioMix.TemplateClipPaths(Path.Combine(Assets, "templates", "audio", "AudioManager.json")))
            if (!File.Exists(Path.Combine(Assets, "resources", clip))) absent.Add("resources/" + clip);

        // Absent files are reported first. Missing entries inside the packs come up only once the
        // absent list is empty.
        Assert.True(absent.Count == 0, "Shipped content is absent: " + string.Join(", ", absent));
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryPictureARecordNamesIsDrawn()
    {
        var pictures = new SortedSet<string>(StringComparer.Ordinal);
        // Reads the public fields of each record and keeps authored texts that start with
        // "images/". Pictures nested inside lists are not reached this way, which is why the
        // country flags are added separately.
        foreach (var record in catalogue.AllRecords)
            foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (field.GetValue(record) is IAuthoredText { Text: var path } && path.StartsWith("images/", StringComparison.Ordinal)) pictures.Add(path);
        foreach (var flag in config.Spots.CountryFlags) pictures.Add(flag.FlagImage.Text);

        // Guards against a search that finds next to nothing and would let the check below pass.
        Assert.True(pictures.Count > 30, $"only {pictures.Count} pictures named");
        // A file must exist and begin with the eight-byte PNG signature, so another format renamed
        // to .png is caught. A file shorter than eight bytes makes AsSpan throw, which fails the
        // test too.
        var undrawn = pictures.Where(p => !File.Exists(Path.Combine(Assets, p)) || !File.ReadAllBytes(Path.Combine(Assets, p)).AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }));
        Assert.Empty(undrawn);
    }

    [Fact]
    public void TheBundledFontsCoverEveryCharacterOfTheTable()
    {
        string fonts = Path.Combine(Assets, "fonts");
        var files = Directory.Exists(fonts) ? Directory.GetFiles(fonts).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).ToList() : new List<string>();
        Assert.True(files.Count > 0, "assets/fonts holds no .ttf or .otf file");

        var covered = new HashSet<int>();
        // Coverage is pooled over the fonts: a character passes when at least one file has it.
        foreach (var f in files) covered.UnionWith(FontCoverage.Read(File.ReadAllBytes(f)));
        var table = config.Localization;
        var uncovered = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in table.localizationSettings)
            foreach (var language in Languages)
            {
                // The text is read as it is displayed, after escapes are undone and capitals
                // applied, so "líneas" needs a glyph for Í and not only for í.
                table.Language = language;
                // Runes are whole code points, so a character made of two UTF-16 units is checked
                // once. The line break is exempt because it needs no glyph.
                foreach (var rune in table.GetLocalizationString(row.ID).EnumerateRunes())
                    if (rune.Value != '\n' && !covered.Contains(rune.Value)) uncovered.Add($"U+{rune.Value:X4} '{rune}' ({row.ID}, {language})");
            }
        Assert.Empty(uncovered);
    }

    /// <summary>
    /// A line of the root object's start-up about a shipped pack or built-in clip that is not in the assets yet. Those
    /// files are the content's, not the catalogue's (<see cref="EveryPackEntryAndResourceARecordNamesIsPresent"/> names
    /// them while they are absent and checks them once they are there); every other line still counts.
    /// </summary>
    private static bool AboutAbsentShippedFile(string line)
    {
        foreach (var pack in new[] { Overlord.audioAssetBundleFileName, Overlord.audioAssetBundle2FileName, Overlord.audioAssetBundle3FileName,
                     Overlord.audioAssetBundle4FileName, Overlord.audioAssetBundle5FileName, Overlord.audioAssetBundle6FileName,
                     Overlord.environmentScreenshotsAssetBundleFileName, Overlord.cameraFiltersAssetBundleFileName, Overlord.musicAssetBundleFileName,
                     Overlord.videosAssetBundleFileName })
        {
            string path = Path.Combine(Assets, "content", pack);
            // Both conditions are needed: a complaint about a pack that does exist still counts as
            // a problem. The space after the path stops it from matching a longer file name.
            if (!File.Exists(path) && line.Contains(path + " ", StringComparison.Ordinal)) return true;
        }
        const string clipLine = "Built-in audio '";
        string resources = Path.Combine(Assets, "resources");
        // Start and end must both match the clip message, including this resources folder, before
        // a clip name is cut out of the line.
        if (!line.StartsWith(clipLine, StringComparison.Ordinal) || !line.EndsWith("' is missing under " + resources + ".", StringComparison.Ordinal)) return false;
        // Takes what stands between the quotes: in "Built-in audio 'a/b.ogg' is missing…" the
        // prefix is 16 characters long, the next quote is at 23, and the result is "a/b.ogg".
        string clip = line[clipLine.Length..line.IndexOf('\'', clipLine.Length)];
        return !File.Exists(Path.Combine(resources, clip));
    }

    /// <summary>
    /// The flags are tried from second to sixth and the first one set decides the pack; with none
    /// set, the meditation belongs to audio.obb.
    /// </summary>
    private static string MeditationPack(Meditation m) =>
        m.IsInSecondMeditationAudioAssetBundle ? "audio2.obb" : m.IsInThirdMeditationAudioAssetBundle ? "audio3.obb" : m.IsInFourthMeditationAudioAssetBundle ? "audio4.obb"
        : m.IsInFifthMeditationAudioAssetBundle ? "audio5.obb" : m.IsInSixthMeditationAudioAssetBundle ? "audio6.obb" : "audio.obb";

    /// <summary>Adds every translation id a record names: its members whose names end in a translation-id suffix.</summary>
    private static void CollectIds(object record, ISet<string> ids)
    {
        foreach (var member in record.GetType().GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            // Reads fields and writable properties without an index. Methods and read-only
            // properties give null and so add nothing.
            object? value = member switch
            {
                FieldInfo f => f.GetValue(record),
                PropertyInfo p when p.GetIndexParameters().Length == 0 && p.CanWrite => p.GetValue(record),
                _ => null,
            };
            // The marker may stand anywhere in the name, so TranslationIDOn and
            // RelaxationTranslationID both match. The array translationIDs is spelled differently
            // and is matched by its full name.
            bool idMember = member.Name.Contains("TranslationID", StringComparison.Ordinal) || member.Name == "translationIDs";
            if (!idMember) continue;
            // An empty single id means none was set and is skipped.
            if (value is string id && id.Length > 0) ids.Add(id);
            else if (value is string[] many) ids.UnionWith(many);
        }
    }
}
