using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>The completion screen's favourites panel: the place's screenshot and the three favourite toggles.</summary>
public sealed class MeditationCompleteMenuFavorites : Behaviour
{
    /// <summary>Receives the place's screenshot.</summary>
    public Image? EnvironmentImage;

    /// <summary>The toggles; each carries a <see cref="PauseMenuButton"/> whose text is its label.</summary>
    public GameObject? FavoriteMeditationButton, FavoriteEnvironmentButton, FavoriteMusicButton;

    protected override void Awake()
    {
        if (RightToLeft.IsCurrentLanguage) RightToLeft.MirrorChildren(transform);
    }

    protected override void Start()
        => StartRoutine(LoadAndAssignSprite(AppManager.Session.MeditationSettings.Environment?.ImageFileName ?? ""));

    /// <summary>Routine: shows the place's screenshot from the screenshots pack.</summary>
    public IEnumerator LoadAndAssignSprite(string fileName)
        => EnvironmentScreenshot.LoadAndAssign(nameof(MeditationCompleteMenuFavorites), fileName, () => IsAlive ? EnvironmentImage : null);
}
