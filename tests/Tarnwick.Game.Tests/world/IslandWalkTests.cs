using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using Casts = Tarnwick.Engine.Physics.Physics;

namespace Tarnwick.Game.Tests.World;

/// <summary>The body on a full island made from the shipped noise stamps, walked about for a long while.</summary>
[RunsLong]
public sealed class IslandWalkTests : IslandHost
{
    // Island 2002 walked this way once came to rest on a grid line of the sea floor, where the ground's
    // ray walk lost the ground under the body; the island is generated from a fixed seed so it stays in.
    [Theory]
    [InlineData(2002)]
    public void Ten_minutes_walking_about_a_generated_island_never_end_below_its_ground(int seed)
    {
        var stamps = NoisePictureSet.StampsOf(NoisePictureSet.Shipped.Pictures);
        var made = new StoragedScene("Walk", 10, t =>
        {
            t.Init(stamps);
            t.Gen(seed);
        });
        Open(made.DirToSave);
        Join();
        Hush();
        var body = FirstPersonMovement.instance!;
        var rng = new Random(11);
        Host.FrameSeconds = 0.1f;
        var start = body.transform.position;
        float travelled = 0, deepest = 0;
        var last = start;
        for (int frame = 0; frame < 6_000; frame++)
        {
            if (frame % 40 == 0)
            {
                FirstPersonMovement.MobileInput = new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
                MouseLook.MobileInput = new Vector2(rng.NextSingle() * 120 - 60, 0);
            }
            if (frame % 100 == 50)
                Host.Press(Key.Space);
            else if (frame % 100 == 51)
                Host.Release(Key.Space);
            Host.RunFrame();
            var p = body.transform.position;
            travelled += Vector3.Distance(p, last);
            last = p;
            Assert.True(Casts.Raycast(new Ray(new Vector3(p.X, 2000f, p.Z), -Vector3.UnitY), 4000f, out var ground, body.gameObject), $"island {seed}: no ground under {p} after {frame * 0.1f:F1} s");
            deepest = MathF.Max(deepest, ground.point.Y - p.Y);
            Assert.True(p.Y > ground.point.Y - 0.1f, $"island {seed}: the body sank to {p} under ground at {ground.point.Y} after {frame * 0.1f:F1} s");
        }
        Assert.True(travelled > 300f, $"island {seed}: walked only {travelled} units");
    }
}
