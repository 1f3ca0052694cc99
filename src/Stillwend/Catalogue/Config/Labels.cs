using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>A group of colour filters shown as one top button of the colour-filter menu.</summary>
public sealed class CameraFilterCategory : AuthoredRecord
{
    /// <summary>The filters of the group.</summary>
    public List<Lut> filters = new();

    /// <summary>Translation id of the name.</summary>
    public string TranslationID = "";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>A colour filter: a lookup strip of the colour-filter pack.</summary>
public sealed class Lut : AuthoredRecord
{
    /// <summary>Entry name of the lookup texture in the colour-filter pack; empty for the no-filter entry.</summary>
    public string textureFileName = "";

    /// <summary>Translation id of the name.</summary>
    public string TranslationID = "";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>A toggle row of the options menu.</summary>
public sealed class ExtrasMenuToggle : AuthoredRecord
{
    /// <summary>The toggle's name as the root object's toggles know it.</summary>
    public string whatToToggle = "";

    /// <summary>Labels of a binary row when on and off.</summary>
    public string TranslationIDOn = "", TranslationIDOff = "";

    /// <summary>Labels of a row with several positions, by the toggle's index.</summary>
    public string[] translationIDs = Array.Empty<string>();

    /// <summary>True for an on/off row.</summary>
    public bool isBinary;

    /// <summary>The translated label for the toggle's current state.</summary>
    public string Name
    {
        get
        {
            var root = Overlord.Instance;
            if (isBinary) return Translate(root != null && root.CheckToggleIsOn(whatToToggle) ? TranslationIDOn : TranslationIDOff);
            int index = root != null ? root.CurrentToggleIndex(whatToToggle) : -1;
            return index >= 0 && index < translationIDs.Length ? Translate(translationIDs[index]) : Translate(null);
        }
    }
}

/// <summary>The favourites tab of the meditation, music and environment menus.</summary>
public sealed class FavoritesTab : AuthoredRecord
{
    /// <summary>Translation id of the tab name.</summary>
    public string TranslationID = "navigation_favorites";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>The streaming-music tab of the music menu.</summary>
public sealed class SpotifyTab : AuthoredRecord
{
    /// <summary>Translation id of the tab name.</summary>
    public string TranslationID = "navigation_spotify";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>The controller-information tab of the options menu.</summary>
public sealed class OptionsMenuControllerInfoTab : AuthoredRecord
{
    /// <summary>Translation id of the tab name.</summary>
    public string TranslationID = "navigation_controller_info";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>A tab of the options menu.</summary>
public sealed class OptionsCategory : AuthoredRecord
{
    /// <summary>Translation id of the tab name.</summary>
    public string TranslationID = "";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>An answer offered by the onboarding questions screen.</summary>
public sealed class OnboardingQuestionResponse : AuthoredRecord
{
    /// <summary>Translation id of the answer.</summary>
    public string TranslationID = "";

    /// <summary>The translated answer.</summary>
    public string Response => Translate(TranslationID);
}

/// <summary>An option of the onboarding reverb question.</summary>
public sealed class OnboardingReverbYesNo : AuthoredRecord
{
    /// <summary>Translation id of the option.</summary>
    public string TranslationID = "";

    /// <summary>The translated option.</summary>
    public string ReverbYesNo => Translate(TranslationID);
}

/// <summary>Scene component that names a configuration record; nothing reads it.</summary>
public sealed class ConfigSelector : Behaviour
{
    /// <summary>The configuration record.</summary>
    public Config? _config;
}

/// <summary>Marker component without behaviour.</summary>
public sealed class ColorTint : Behaviour;
