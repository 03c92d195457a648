using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;

namespace Ironvale.Game.Player;

/// <summary>Bobs the camera rig while the player walks and plays a footstep at the bottom of each bob.</summary>
public sealed class Headbobber : Behaviour
{
    public List<SoundClip> footsteps = [];
    public float timer;
    public float bobbingSpeed = 0.18f;
    public float bobbingAmount = 0.2f;
    public float midpoint = 2f;
    public float h, v;
    private SoundPlayer? source;

    /// <summary>When set, the bob strength follows the player's movement input each frame.</summary>
    public bool followInput;

    protected override void OnCreated() => source = Get<SoundPlayer>();

    protected override void OnFrame()
    {
        if (!followInput)
            return;
        h = Input.GetAxis("Horizontal");
        v = Input.GetAxis("Vertical");
    }

    protected override void OnPhysicsStep()
    {
        var local = Transform.LocalPosition;
        if (h == 0 && v == 0)
        {
            timer = 0;
            Transform.LocalPosition = local with { Y = midpoint };
            return;
        }
        var s = MathF.Sin(timer);
        timer += bobbingSpeed;
        if (timer > MathF.PI * 2f)
        {
            timer -= MathF.PI * 2f;
            Log.Info("F steps");
            if (source is not null && footsteps.Count > 0)
                source.PlayOneShot(footsteps[World.Rng.Next(footsteps.Count)], 0.1f + (0.2f * World.Rng.NextSingle()));
        }
        Transform.LocalPosition = local with { Y = midpoint + (s * bobbingAmount * Math.Clamp(MathF.Abs(h) + MathF.Abs(v), 0f, 1f)) };
    }
}
