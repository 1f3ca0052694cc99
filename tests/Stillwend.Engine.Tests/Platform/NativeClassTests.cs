/*
 * Checks the registry of named classes that answer static calls and field reads from delegates and
 * values set up in the test. A class is built with WithMethod and WithField, becomes visible to
 * Find through Register, and disappears again with Unregister.
 */
using Stillwend.Engine.Platform;

namespace Stillwend.Engine.Tests.Platform;

public sealed class NativeClassTests
{
    [Fact]
    public void OnlyRegisteredClassesAreFoundAndAnswerTheirStaticMethodsAndFields()
    {
        Assert.Null(NativeClass.Find("org.example.Absent"));

        var calls = new List<string>();
        // Returns a boxed int although the caller below asks for a long, so CallStatic has to
        // convert: a plain unboxing cast from int to long would throw.
        var instance = new NativeClass("org.example.Bridge$Instance").WithMethod("Total", a => (int)(long)a[0]! * 2);
        var bridge = new NativeClass("org.example.Bridge")
            .WithMethod("start", a => { calls.Add((string?)a[0] ?? "null"); return null; })
            .WithField("instance", instance);
        NativeClass.Register(bridge);
        try
        {
            var found = NativeClass.Find("org.example.Bridge");
            Assert.Same(bridge, found);
            // The cast passes one null argument; a bare null would be taken as the argument array
            // itself.
            found!.CallStatic("start", (object?)null);
            Assert.Equal(["null"], calls);
            var inner = Assert.IsType<NativeClass>(found.GetStatic("instance"));
            Assert.Equal(42L, inner.CallStatic<long>("Total", 21L));
            Assert.Null(found.GetStatic("missing"));
            // A missing method throws, whereas a missing field reads as null.
            Assert.Throws<MissingMethodException>(() => found.CallStatic("nothing"));
        }
        finally
        {
            // Runs even when an assertion fails, so the registration doesn't leak into other
            // tests.
            Assert.True(NativeClass.Unregister("org.example.Bridge"));
        }
        Assert.Null(NativeClass.Find("org.example.Bridge"));
    }
}
