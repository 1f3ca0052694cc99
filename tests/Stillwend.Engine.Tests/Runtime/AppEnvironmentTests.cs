/*
 * Covers the services a world gives to game code: culture to language mapping, quitting, storage
 * permission, seeded random numbers and the manual clock. Application, Rng and Time are static yet
 * reflect the TestWorld held in t, which xUnit creates anew for each case and disposes after it.
 */
using System.Globalization;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Tests.Runtime;

public class AppEnvironmentTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData("zh-CN", SystemLanguage.Chinese)]
    [InlineData("zh-Hans", SystemLanguage.Chinese)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("ar-EG", SystemLanguage.Arabic)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("", SystemLanguage.Unknown)]
    public void CultureMapsToSystemLanguage(string culture, SystemLanguage expected)
        => Assert.Equal(expected, AppEnvironment.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void QuitIsRequestedOnceAndPermissionAnswersOnALaterFrame()
    {
        int quits = 0;
        t.World.QuitRequested += () => quits++;
        Application.Quit();
        // The second call must not raise the event again, so the count stays at 1.
        Application.Quit();
        Assert.Equal(1, quits);

        bool? answer = null;
        t.World.App.StoragePermissionGranted = false;
        t.World.App.RequestStoragePermission(g => answer = g);
        // Null means not yet answered: the callback may not run inside the request, only during
        // the following frame.
        Assert.Null(answer);
        t.Frame();
        Assert.False(answer);
    }

    [Fact]
    public void SeededRandomRepeats()
    {
        t.World.Random.InitState(7);
        var first = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 100)).ToArray();
        t.World.Random.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 100)));
        // Equal bounds leave an empty range, which yields the lower bound.
        Assert.Equal(3, Rng.Range(3, 3));
    }

    [Fact]
    public void ManualClockAdvancesLocalTimeWithIt()
    {
        var start = t.Clock.Now;
        // 20 frames of 0.25 s make the 5 s expected of both the local time and the frame time.
        t.Frames(20, 0.25);
        Assert.Equal(start.AddSeconds(5), Time.Now);
        Assert.Equal(5.0, Time.timeAsDouble, 6);
        Assert.Equal(20, Time.frameCount);
    }
}
