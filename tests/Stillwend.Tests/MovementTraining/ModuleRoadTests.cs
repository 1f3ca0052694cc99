using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Vr;
using Stillwend.MovementTraining;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.MovementTraining;

/// <summary>The module in its own build, opened at a scene with no root object, as the desktop's --movement-training opens it.</summary>
public sealed class ModuleRoadTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private string ActiveScene => SceneManager.GetActiveScene().name;

    [Fact]
    public void TheStartSceneOpensTheMenuAfterHalfASecondWithTheMusicKeptAndStartGoesToMovement()
    {
        host.OpenMovementTraining(0);
        host.RunFor(0.4);
        Assert.Equal("Start", ActiveScene);
        var music = EngineObject.FindFirst<MenuMusic>()!;
        host.RunFor(0.3);
        Assert.Equal("MainMenu", ActiveScene);
        Assert.True(music.IsAlive);
        Assert.Same(music, EngineObject.FindFirst<MenuMusic>());

        host.Press(VrInput.Button.Start);
        Assert.Equal("Movement", ActiveScene);
        Assert.True(music.IsAlive);
        Assert.Empty(host.Errors());
    }
}
