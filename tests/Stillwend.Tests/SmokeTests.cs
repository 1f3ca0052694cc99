/*
 * Proves that the application assembly loads by resolving one type.
 */
namespace Stillwend.Tests;

public class SmokeTests
{
    [Fact]
    public void ApplicationAssemblyLoads() => Assert.NotNull(typeof(Stillwend.AppInfo).Assembly);
}
