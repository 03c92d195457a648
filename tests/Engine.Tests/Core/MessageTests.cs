/*
 * Checks how a message given as a method name finds its receivers, upwards from an object with
 * SendMessage and downwards with BroadcastMessage. Make builds a small object tree whose receivers
 * all write to one journal as "label:call", so the order of the lines is the order of delivery. A
 * test sends its message and compares the whole journal, which also catches a delivery to an
 * object that should have been left out.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;

namespace Ironvale.Engine.Tests.Core;

public sealed class MessageTests
{
    private sealed class Receiver : Behaviour
    {
        public Journal Journal = new();
        public string Label = "";

        public void Hit() => Journal.Add($"{Label}:Hit");

        public void Damage(float amount) => Journal.Add($"{Label}:Damage({amount})");

        public void Count(int n) => Journal.Add($"{Label}:Count({n})");

        public void Greet(string? who) => Journal.Add($"{Label}:Greet({who ?? "null"})");

        public void Heal() => Journal.Add($"{Label}:Heal()");

        /// <summary>
        /// Shares its name with the overload that takes nothing; a message sent with 4f must pick
        /// this one and write "Heal(4)".
        /// </summary>
        public void Heal(float amount) => Journal.Add($"{Label}:Heal({amount})");

        /// <summary>
        /// Takes two parameters, so a message, which carries at most one argument, must pass it by.
        /// </summary>
        public void TooMany(int a, int b) => Journal.Add($"{Label}:TooMany({a},{b})");

        private void Secret() => Journal.Add($"{Label}:Secret");
    }

    private sealed class Tree
    {
        public required SceneObject Root { get; init; }
        public required SceneObject Middle { get; init; }
        public required SceneObject Leaf { get; init; }
        public required SceneObject Sibling { get; init; }
        public required SceneObject HiddenLeaf { get; init; }
    }

    /// <summary>
    /// Builds root over middle and sibling, with leaf and the inactive hidden object under middle.
    /// Labels are the object names, so a line such as "middle:Hit" tells which object was reached.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, Tree Tree, Journal Journal) Make()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        var world = host.World;
        var root = world.CreateObject("root");
        var middle = world.CreateObject("middle", root);
        var leaf = world.CreateObject("leaf", middle);
        var sibling = world.CreateObject("sibling", root);
        var hidden = world.CreateObject("hidden", middle, active: false);
        foreach (var o in new[] { root, middle, leaf, sibling, hidden })
        {
            o.Add<Receiver>(r =>
            {
                r.Journal = journal;
                r.Label = o.Name;
            });
        }
        return (host, new Tree { Root = root, Middle = middle, Leaf = leaf, Sibling = sibling, HiddenLeaf = hidden }, journal);
    }

    [Fact]
    public void SendMessage_ReachesTheObjectAndItsAncestorsOnly()
    {
        var (host, tree, journal) = Make();
        using var _ = host;

        tree.Leaf.SendMessage("Hit");

        // Delivery climbs from the object itself to the root; sibling is no ancestor of leaf and
        // stays silent.
        Assert.Equal(["leaf:Hit", "middle:Hit", "root:Hit"], journal.Lines);
    }

    [Fact]
    public void BroadcastMessage_ReachesTheObjectAndItsActiveDescendantsOnly()
    {
        var (host, tree, journal) = Make();
        using var _ = host;

        tree.Middle.BroadcastMessage("Hit");

        // The hidden object is also a child of middle but inactive, so it is skipped, and nothing
        // goes up to root.
        Assert.Equal(["middle:Hit", "leaf:Hit"], journal.Lines);
    }

    [Fact]
    public void BroadcastMessage_FromAnInactiveObject_ReachesNoOne()
    {
        var (host, tree, journal) = Make();
        using var _ = host;

        tree.HiddenLeaf.BroadcastMessage("Hit");

        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void SendMessage_FromABehaviour_UsesItsObject()
    {
        var (host, tree, journal) = Make();
        using var _ = host;

        tree.Sibling.Get<Receiver>()!.SendMessage("Damage", 5f);

        Assert.Equal(["sibling:Damage(5)", "root:Damage(5)"], journal.Lines);
    }

    /// <summary>
    /// Each row gives the method, the argument and leaf's expected line. The int 3 widens to a
    /// float, the double 2.0 becomes the int 2, null becomes 0 for a float but stays null for a
    /// string, and Hit drops an argument it has no parameter for.
    /// </summary>
    public static TheoryData<string, object?, string> Arguments => new()
    {
        { "Damage", 12.5f, "leaf:Damage(12.5)" },
        { "Damage", 3, "leaf:Damage(3)" },
        { "Damage", null, "leaf:Damage(0)" },
        { "Count", 7, "leaf:Count(7)" },
        { "Count", 2.0, "leaf:Count(2)" },
        { "Greet", "ann", "leaf:Greet(ann)" },
        { "Greet", null, "leaf:Greet(null)" },
        { "Hit", 99, "leaf:Hit" },
        { "Heal", 4f, "leaf:Heal(4)" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void SendMessage_ConvertsTheArgumentToTheParameter(string method, object? argument, string expected)
    {
        var (host, tree, journal) = Make();
        using var _ = host;

        tree.Leaf.SendMessage(method, argument);

        // The message goes on to the ancestors with the same argument, so "leaf:Count(7)" must be
        // followed by "middle:Count(7)" and "root:Count(7)".
        Assert.Equal([expected, expected.Replace("leaf", "middle"), expected.Replace("leaf", "root")], journal.Lines);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("Secret")]
    [InlineData("TooMany")]
    public void SendMessage_WithoutAPublicReceiver_DoesNothingAndDoesNotThrow(string method)
    {
        var (host, tree, journal) = Make();
        using var _ = host;

        // Tries both directions, once with an argument and once without, since either could match
        // a method differently.
        tree.Leaf.SendMessage(method, 1);
        tree.Root.BroadcastMessage(method);

        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void SendMessage_ReachesEveryBehaviourOfTheObject()
    {
        var (host, tree, journal) = Make();
        using var _ = host;
        // Added after the receiver from Make, so it must answer second, yet before the message
        // moves up to middle.
        tree.Leaf.Add<Receiver>(r =>
        {
            r.Journal = journal;
            r.Label = "second";
        });

        tree.Leaf.SendMessage("Hit");

        Assert.Equal(["leaf:Hit", "second:Hit", "middle:Hit", "root:Hit"], journal.Lines);
    }
}
