using Stillwend.Engine.Objects;

// Two components with one short name: files must name them with their namespace.
namespace Stillwend.Engine.Tests.Scenes.Left
{
    public sealed class Twin : Component;
}

namespace Stillwend.Engine.Tests.Scenes.Right
{
    public sealed class Twin : Component;
}
