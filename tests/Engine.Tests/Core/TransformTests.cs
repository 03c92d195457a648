/*
 * Compares the pose a Transform reports with one worked out afresh from local values up the parent
 * chain. The test builds root, middle and hand as a chain with a separate object beside it, reads
 * the hand once, makes one change named by the row, and reads again. AssertPose does the comparing
 * and Expected supplies the reference, which uses only the local properties and Parent, so a stale
 * stored pose can't hide in it.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

/// <summary>A transform keeps its world pose between reads; whatever moves, the next read must be fresh.</summary>
public sealed class TransformTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the product applies scale first,
    /// then rotation, then translation. Another order would scale or turn the offset too.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// The child's matrix stands left of its parent's for the same reason; the recursion ends at
    /// the transform without a parent.
    /// </summary>
    private static Matrix4x4 Expected(Transform t) => t.Parent is null ? Local(t) : Local(t) * Expected(t.Parent);

    private static void AssertPose(Transform t)
    {
        var expected = Expected(t);
        var actual = t.WorldMatrix;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 1e-5f);
        }
        Assert.Equal(expected.Translation.X, t.Position.X, 1e-5f);
        Assert.Equal(expected.Translation.Y, t.Position.Y, 1e-5f);
        Assert.Equal(expected.Translation.Z, t.Position.Z, 1e-5f);
        // Forward is local -Z. TransformNormal leaves out the translation, and dividing by the
        // length takes out the scale that "middle grows" brings in.
        var forward = Vector3.TransformNormal(-Vector3.UnitZ, expected);
        forward /= forward.Length();
        Assert.Equal(forward.X, t.Forward.X, 1e-4f);
        Assert.Equal(forward.Y, t.Forward.Y, 1e-4f);
        Assert.Equal(forward.Z, t.Forward.Z, 1e-4f);
    }

    [Theory]
    [InlineData("root moves")]
    [InlineData("root turns")]
    [InlineData("middle grows")]
    [InlineData("hand moves")]
    [InlineData("world position set")]
    [InlineData("world rotation set")]
    [InlineData("reparented")]
    [InlineData("reparented keeping world")]
    [InlineData("unparented")]
    public void WorldPose_AfterAnyChangeInTheChain_IsRecomputed(string change)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("root").Transform;
        var middle = world.CreateObject("middle", root.Owner).Transform;
        var hand = world.CreateObject("hand", middle.Owner).Transform;
        var other = world.CreateObject("other").Transform;
        root.LocalPosition = new Vector3(1f, 2f, 3f);
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        middle.LocalPosition = new Vector3(0f, 1f, 0f);
        middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        hand.LocalPosition = new Vector3(0.2f, 0f, -0.4f);
        other.LocalPosition = new Vector3(-5f, 0f, 2f);
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        // This read comes before the change so that there is an earlier pose to go stale.
        AssertPose(hand);

        switch (change)
        {
            case "root moves":
                root.LocalPosition += new Vector3(3f, 0f, -1f);
                break;
            case "root turns":
                root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
                break;
            case "middle grows":
                middle.LocalScale = new Vector3(2f, 1f, 3f);
                break;
            case "hand moves":
                hand.LocalPosition = new Vector3(0f, -1f, 0f);
                break;
            case "world position set":
                // Setting a world value has to rewrite the local one under the turned parents, or
                // the reference built from local values would disagree.
                hand.Position = new Vector3(7f, 7f, 7f);
                Assert.Equal(7f, hand.Position.X, 1e-4f);
                break;
            case "world rotation set":
                hand.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1f);
                break;
            case "reparented":
                hand.SetParent(other);
                break;
            case "reparented keeping world":
                var at = hand.Position;
                hand.SetParent(other, keepWorld: true);
                Assert.Equal(at.X, hand.Position.X, 1e-4f);
                break;
            default:
                hand.SetParent(null);
                break;
        }

        AssertPose(hand);
        // The middle is checked too, so a change to the hand must leave its former parent's pose
        // right.
        AssertPose(middle);

        // And once more after the parent moves again, the read before now being stale.
        root.LocalPosition += new Vector3(0f, 0f, 4f);
        // Both possible ancestors move: root reaches the hand through middle, other only in the
        // reparented rows, and an unparented hand must follow neither.
        other.LocalPosition += new Vector3(0f, 2f, 0f);
        AssertPose(hand);
    }
}
