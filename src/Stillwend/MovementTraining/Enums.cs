/*
 * Gives the movement-training code its fixed sets of choices, from app states and places to input
 * kinds and log levels, with no logic of its own. Nesting them in a static class keeps names such
 * as Color and Environment apart from the engine's and System's types. Every member's number is
 * written out, so reordering members changes no value.
 */
namespace Stillwend.MovementTraining;

/// <summary>The movement-training module's own enumerations.</summary>
public static class Enums
{
    /// <summary>Whose orb: the left hand's dark ones or the right hand's white ones.</summary>
    public enum Color { Black = 0, White = 1 }

    /// <summary>
    /// An unset field reads Up, since zero is a real direction here; Center is 4.
    /// </summary>
    public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3, Center = 4 }

    /// <summary>
    /// The finished states are not one run (8 to 10, then 16), so a range test over the first three
    /// misses FinishedWorldTour.
    /// </summary>
    public enum AppState
    {
        FrontMenuStillwend = 0, OptionsMenuStillwend = 1, MainMenu = 2, SelectTraining = 3, WorldTourMenu = 4,
        SelectEnvironment = 5, InSession = 6, SelectMusic = 7, FinishedSession = 8, FinishedTraining = 9,
        FinishedArcade = 10, TutorialPause = 11, Pause = 12, Options = 13, Tutorial = 14, CalibrateMenu = 15,
        FinishedWorldTour = 16, CalibratePrompt = 17, UpdatePopup = 18, HandTrackingVideo = 19,
    }

    public enum MenuScreen { MainMenu = 0, Screen2 = 1, Screen3 = 2, Screen4 = 3 }

    public enum GameMode { Learn = 0, Expert = 1, Arcade = 2, Options = 3, Free = 4 }

    public enum Environment
    {
        SnowMountains = 0, Japan = 1, CentralPark = 2, RiverMeadows = 3, Tropical = 4, Fjord = 5, Aruba = 6, Caves = 7,
        Underwater = 8, BigIslandTropical = 9, DolphinCay = 10, LostFalls = 11, SierraGrande = 12, CrystalPeak = 13,
        AumoWoods = 14, InfinityRise = 15, SantiIsle = 16, DjinnSands = 17, ClearLake = 18, FiroJungle = 19, JadeForest = 20,
    }

    public enum ModularState { None = 0, SimpleDownloader = 1, PrepareSpot = 2, DownloadAndPrepareContent = 3 }

    public enum MenuAccessPath { FrontMenu = 0, PauseMenu = 1 }

    public enum ButtonType
    {
        Value = 0, Back = 1, LeftDirectional = 2, RightDirectional = 3, Page = 4, Confirm = 5, MainMenu = 6, Options = 7,
        Delete = 8, Restart = 9,
    }

    public enum LoggingLevel { Info = 0, Success = 1, Warning = 2, Error = 3, None = 4 }

    public enum DeviceType { Monitor = 0, OculusMobileVR = 1, DesktopVR = 2, MiVR = 3 }

    public enum ControllerType { Default = 0, OculusGo = 1, GearVR = 2, MiVR = 3, None = 4 }

    /// <summary>
    /// Shares names with ButtonType but not numbers, so map by name: a cast turns
    /// ButtonType.Confirm (5) into Back.
    /// </summary>
    public enum InputType
    {
        LeftDirectional = 0, RightDirectional = 1, NumberedButton = 2, SelectWithValue = 3, OnHoverWithValue = 4, Back = 5,
        ControllerBack = 6, StringSelect = 7, OffHoverWithValue = 8, Confirm = 9, SliderValue = 10, MainMenu = 11,
        Options = 12, Delete = 13, TriggerDown = 14, TriggerUp = 15, SliderDown = 16, SliderUp = 17, ScrollUp = 18,
        ScrollDown = 19, FreeMode = 20,
    }

    public enum SoundEffect { Hover = 0, Select = 1, MenuTransition = 2, Scroll = 3 }

    public enum VideoType { Video3D = 0, Video2D = 1 }

    public enum MoveSetType { Ordered = 0, Random = 1 }

    /// <summary>
    /// Matches GameMode only up to Arcade: Free is 3 here, which cast to GameMode gives Options.
    /// </summary>
    public enum KestravaButton { Learn = 0, Expert = 1, Arcade = 2, Free = 3, WorldTour = 4 }

    /// <summary>
    /// The values are positions, not the amounts named: Sixty is 2.
    /// </summary>
    public enum WorldTourButton { Fifteen = 0, Thirty = 1, Sixty = 2 }

    public enum MoveSetCategoryType { Learn = 0, Expert = 1, Arcade = 2 }
}
