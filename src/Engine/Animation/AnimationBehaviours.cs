using Ironvale.Engine.Core;

namespace Ironvale.Engine.Animation;

/// <summary>An animator controller on a scene object: named flags, triggers and numbers that drive its pose.</summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;

    public AnimatorController Controller => controller ??= new AnimatorController { Holder = this };

    protected internal override void OnCreated() => controller ??= new AnimatorController { Holder = this };
}

/// <summary>
/// Named clips of fixed length on a scene object, advanced in game time. A clip's events are sent as
/// messages to the object (and its ancestors), so a model can hide itself or fire at a given moment.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    /// <summary>The clips, set when the object is built; the player is made from them when the object first shows.</summary>
    public List<ClipDefinition> clips = [];

    private ClipPlayer? player;

    public ClipPlayer Player => player ?? throw new InvalidOperationException($"The clips of '{Owner.Name}' are used before the object was shown.");

    protected internal override void OnCreated()
    {
        player = new ClipPlayer();
        foreach (var clip in clips)
            player.AddClip(clip);
        player.EventFired += (_, name) => Owner.SendMessage(name);
    }

    protected internal override void OnFrame() => player?.Update(Time.DeltaTime);

    /// <summary>The length of the clip playing now, or 0 when none plays.</summary>
    public float CurrentLength => Player.Current is { } c ? Player[c].Length : 0f;
}
