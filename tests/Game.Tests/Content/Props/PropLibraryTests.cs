/*
 * Checks the prop data file and the rules worked out from it: which kinds exist and how their
 * points rank, the radius a collider needs to pass into a hole, the hole level that swallows each
 * kind, and the size of the built model. The library is loaded once into a static field that the
 * tests only read, so they can run in any order. The radius cases use hand-made colliders instead,
 * which keeps their expected values independent of the data file.
 */
using System.Numerics;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Content.Props;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Props;

[Collection(GameCollection.Name)]
public class PropLibraryTests
{
    private static readonly PropLibrary Library = PropLibrary.Load(ContentFolder.Default.DataFile(PropLibrary.FileName));

    [Fact]
    public void Library_HoldsKindsFromConesToTowers_EachWithModelCollidersAndGroup()
    {
        Assert.True(Library.kinds.Count >= 24, $"only {Library.kinds.Count} kinds");
        foreach (var id in new[] { "cone", "hydrant", "bin", "bench", "lamp", "tree", "sedan", "bus", "kiosk", "house", "tower", "person" })
            Assert.True(Library.TryGet(id, out _), $"no {id}");
        Assert.All(Library.kinds, k =>
        {
            Assert.NotEmpty(k.parts);
            Assert.NotEmpty(k.colliders);
            Assert.False(string.IsNullOrWhiteSpace(k.group));
            Assert.True(k.eatPoint >= 1);
        });
        // The distinct count equals the kind count only when no two kinds share a group name.
        Assert.Equal(Library.kinds.Count, Library.kinds.Select(k => k.group).Distinct().Count());
        // Bigger props are worth more: a tower beats a bus beats a car beats a cone.
        Assert.True(Library["tower"].eatPoint > Library["bus"].eatPoint && Library["bus"].eatPoint > Library["sedan"].eatPoint
                    && Library["sedan"].eatPoint > Library["cone"].eatPoint);
        Assert.Contains(Library.kinds, k => k.motion == PropMotion.Car && k.isPolice);
        Assert.Contains(Library.kinds, k => k.motion == PropMotion.Pedestrian && k.isFemale);
        Assert.Contains(Library.kinds, k => k.motion == PropMotion.Pedestrian && !k.isFemale);
    }

    /// <summary>
    /// The 3 × 0.1 × 4 box gives √(9 + 16) / 2 = 2.5, and its raised centre adds nothing. For the
    /// capsules, 1.8 / 2 = 0.9 beats the radius 0.3, while 1.0 / 2 = 0.5 loses to 0.6.
    /// </summary>
    public static TheoryData<PropCollider, float> Radii => new()
    {
        // A box counts its footprint diagonal only: a 2 × 10 × 2 box has radius √8 / 2 whatever its height.
        { new PropCollider(PropColliderShape.Box, Vector3.Zero, new Vector3(2f, 10f, 2f), 0f, 0f), MathF.Sqrt(8f) / 2f },
        { new PropCollider(PropColliderShape.Box, new Vector3(0f, 5f, 0f), new Vector3(3f, 0.1f, 4f), 0f, 0f), 2.5f },
        { new PropCollider(PropColliderShape.Sphere, Vector3.Zero, Vector3.Zero, 0.5f, 0f), 0.5f },
        // A capsule counts the larger of its radius and half its height.
        { new PropCollider(PropColliderShape.Capsule, Vector3.Zero, Vector3.Zero, 0.3f, 1.8f), 0.9f },
        { new PropCollider(PropColliderShape.Capsule, Vector3.Zero, Vector3.Zero, 0.6f, 1.0f), 0.6f },
    };

    [Theory]
    [MemberData(nameof(Radii))]
    public void FitRadius_FollowsTheShapeRule_ForEachColliderShape(PropCollider collider, float expected)
        => Assert.Equal(expected, collider.fitRadius, 4);

    [Fact]
    public void Kinds_NeedEveryHoleSizeOfTheTable_FromTheFirstToTheLargest()
    {
        var growth = GameContent.Load(ContentFolder.Default).eatItemProfile;
        var levels = Library.kinds.Select(k => LevelRules.LevelToSwallow(k, growth)).ToList();
        // Level indices begin at 0, so a -1 would be a kind without a usable level.
        Assert.DoesNotContain(-1, levels);
        Assert.Contains(0, levels);
        // The largest kinds only fit the largest hole that growing reaches.
        Assert.Equal(growth.lastLevelIndex - 1, levels.Max());
    }

    [Fact]
    public void Models_StandOnTheGroundWithinTheirFootprint_ForEveryKind()
    {
        foreach (var kind in Library.kinds)
        {
            // The bounds are measured from the model's own origin, and the larger of the two sides
            // counts. A model set off centre can therefore fail although its whole width would
            // fit: with a footprint 2 wide, neither side may pass 1.35.
            var b = PropMeshes.Build(kind).bounds;
            Assert.True(MathF.Abs(b.min.Y) < 0.05f, $"{kind.id} floats or sinks: bottom at {b.min.Y}");
            // Small overhangs (an awning, a lamp head) may lean out; nothing reaches into a neighbour's room.
            Assert.True(MathF.Max(-b.min.X, b.max.X) <= kind.footprint.X / 2f + 0.35f, $"{kind.id} is wider than its footprint");
            Assert.True(MathF.Max(-b.min.Z, b.max.Z) <= kind.footprint.Y / 2f + 0.35f, $"{kind.id} is deeper than its footprint");
            Assert.InRange(kind.height, 0.3f, 40f);
        }
    }
}
