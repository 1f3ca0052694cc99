/*
 * Sets up small scenes by hand for a picture frame, hand trails, a tilting plate and an orbit
 * camera, steps the world and checks the geometry that results. Each test builds its objects and
 * assigns their fields before the first frame, since the behaviours work from those fields as
 * frames run. Positions and sizes are chosen so that the expected numbers can be worked out
 * directly from the set-up.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Physics;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend.Tests.SceneBehaviours;

public sealed class DemoBehaviourTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void TheFrameWallsRunFromThePicturesEdgesBackToItsObjectsPlane()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform));
        var picture = new GameObject("picture", typeof(RectTransform));
        picture.transform.SetParent(canvas.transform, false);
        var image = picture.AddComponent<Image>();
        image.rectTransform.sizeDelta = new Vector2(2, 1);
        var frame = new GameObject("frame");
        frame.transform.SetParent(picture.transform, false);
        // Half a unit of depth between the picture and the frame object gives the walls their
        // depth.
        frame.transform.localPosition = new Vector3(0, 0, 0.5f);
        var walls = frame.AddComponent<GetVertices>();
        walls.BorderImage = image;
        walls.Material = new Material("Unlit");
        t.Frames(2);

        Assert.Equal(4, frame.transform.childCount);
        var top = walls.Walls[0].vertices;
        // Vertices are in the frame object's space: a 2 by 1 picture puts its edges at x of -1 and
        // 1 and y of 0.5, z 0 is the frame's own plane, and z -0.5 is the picture's.
        Assert.Equal([new Vector3(-1, 0.5f, 0), new Vector3(-1, 0.5f, -0.5f), new Vector3(1, 0.5f, -0.5f), new Vector3(1, 0.5f, 0)], top);
        // Two triangles share the edge between corners 1 and 3 and wind the same way, so both face
        // the same side.
        Assert.All(walls.Walls, w => Assert.Equal([0, 1, 3, 2, 3, 1], w.triangles));
        // The last wall starts its corners at the picture's edge, while the first starts at the
        // frame's plane; corner order differs between walls.
        Assert.Equal(-0.5f, walls.Walls[3].vertices[0].Z);
    }

    [Fact]
    public void EachTrailFollowsItsPointThroughItsLastHundredPositions()
    {
        var template = new GameObject("line").AddComponent<LineRenderer>();
        var manager = new GameObject("trails").AddComponent<LineManager>();
        var points = Enumerable.Range(0, 4).Select(i => new GameObject("hand " + i).transform).ToArray();
        (manager.Point1, manager.Point2, manager.Point3, manager.Point4) = (points[0], points[1], points[2], points[3]);
        manager._lineRenderer = template;
        manager.IsBlack = true;
        for (int f = 1; f <= 150; f++)
        {
            // Each point's x equals the frame number, so a stored position tells which frame it
            // came from. After 150 frames the last hundred are 51 to 150, oldest at index 0.
            foreach (var p in points) p.position = new Vector3(f, 0, 0);
            t.Frame();
        }
        for (int k = 0; k < 4; k++)
        {
            var line = manager.Line(k)!;
            Assert.Equal(100, line.positionCount);
            Assert.Equal(new Vector3(51, 0, 0), line.GetPosition(0));
            Assert.Equal(new Vector3(150, 0, 0), line.GetPosition(99));
        }
        Assert.Equal(0.0049f, manager.Line(0)!.startWidth, 5);
        // Nine tenths of the way from white to black leaves a red of about 0.1.
        Assert.Equal(Color.Lerp(Color.white, Color.black, 0.9f).r, manager.Line(0)!.startColor.r, 3);
    }

    [Theory]
    [InlineData(false, -20f)]
    [InlineData(true, 20f)]
    public void ATiltHeldToTheRightStopsAtItsLimit(bool invert, float expected)
    {
        var plate = new GameObject("plate").AddComponent<RotateAngleX>();
        plate.invertMovement = invert;
        // One frame passes before the key goes down, so the plate has started by then.
        t.Frame();
        t.World.Service<InputState>().SetKey(KeyCode.RightArrow, true);
        // The key stays down for all 144 frames, so the angle must reach its limit and then hold
        // there.
        t.Frames(72 * 2);
        float x = plate.transform.localEulerAngles.X;
        // Euler angles can come back as 0 to 360, so a tilt of -20 reads as 340 and is brought
        // back by subtracting 360.
        if (x > 180) x -= 360;
        Assert.Equal(expected, x, 0.5f);
    }

    [Fact]
    public void TheOrbitCameraComesInFrontOfAWallBetweenItAndItsTarget()
    {
        var target = new GameObject("target");
        var camera = new GameObject("orbit camera");
        var orbit = camera.AddComponent<CameraOrbit>();
        orbit.target = target.transform;
        t.Frame();
        // With no obstacle the camera keeps its default distance of 5, which puts it beyond the
        // wall added next.
        Assert.Equal(5f, Vector3.Distance(target.transform.position, camera.transform.position), 3);

        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 0, -3);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 0.2f);
        t.Frame();
        // The wall is centred at z -3 and 0.2 thick, so its face towards the target is at -2.9; a
        // larger z means the camera is on the target's side.
        Assert.True(camera.transform.position.Z > -2.9f, $"camera at {camera.transform.position}");
    }
}
