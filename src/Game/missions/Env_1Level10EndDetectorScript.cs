using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Player;

namespace Ironvale.Game.Missions;

/// <summary>
/// The end of the outpost's tenth level: the player reaching it steps out of the first-person view, the
/// commander starts talking and the closing scene plays; the scene's end completes the mission.
/// </summary>
public sealed class Env_1Level10EndDetectorScript : Behaviour
{
    public bool isOnce;

    /// <summary>The commander's animation; "isTalk" starts the speech.</summary>
    public AnimatorController? policeChiefAnimator;

    /// <summary>The beacon that marks the place.</summary>
    public SceneObject? effect;

    /// <summary>The closing scene itself (its camera and director), hidden until the end is reached.</summary>
    public SceneObject? cutSceneData;
    public List<SceneObject> objToEnable = [];
    public List<SceneObject> objToDisable = [];

    /// <summary>Seconds of real time between the scene's end and the complete panel.</summary>
    public float completeDelay = 2.5f;

    public const string PlayerTag = "Player";
    public const string TalkTrigger = "isTalk";

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isOnce || other.Tag != PlayerTag)
            return;
        isOnce = true;
        ToSetFpsController(other, false);
        effect?.SetActive(false);
        policeChiefAnimator?.SetTrigger(TalkTrigger);
        cutSceneData?.SetActive(true);
        foreach (var o in objToEnable)
            o.SetActive(true);
        foreach (var o in objToDisable)
            o.SetActive(false);
    }

    /// <summary>Called by the end of the closing scene.</summary>
    public void TriggerMissionCompleteScreen() => GameManagerScript.Instance?.RequestScreen(1, completeDelay);

    // The first-person player (its camera, weapon and body) leaves the stage while the scene plays; the
    // soldiers lose sight of it with it.
    private static void ToSetFpsController(SceneObject player, bool show)
    {
        var root = player.GetInParent<playercontroller>()?.Owner ?? player;
        root.SetActive(show);
    }
}

/// <summary>One stop of the closing scene's camera: where it stands and what it looks at, at a moment.</summary>
public readonly record struct CameraKey(float At, Vector3 Position, Vector3 LookAt);

/// <summary>One spoken line of the closing scene, with the moment it starts.</summary>
public readonly record struct CutSceneLine(float At, string Speaker, string Line);

/// <summary>
/// Plays the closing scene each time it is shown: moves its camera smoothly through the keys, shows the
/// lines in the caption as their moments come, and at the end hands over to the level's end.
/// </summary>
public sealed class ClosingCutSceneScript : Behaviour
{
    public SceneObject camera = null!;
    public List<CameraKey> keys = [];
    public List<CutSceneLine> lines = [];
    public Text? speakerTM;
    public Text? lineTM;
    public Env_1Level10EndDetectorScript detector = null!;

    /// <summary>Game seconds since the scene began.</summary>
    public float Elapsed { get; private set; }

    public bool Finished { get; private set; }

    public float Duration => keys.Count == 0 ? 0f : keys[^1].At;

    protected override void OnEnabled()
    {
        Elapsed = 0f;
        Finished = false;
        Pose(0f);
    }

    protected override void OnFrame()
    {
        if (Finished)
            return;
        Elapsed += Time.DeltaTime;
        Pose(Elapsed);
        if (Elapsed < Duration)
            return;
        Finished = true;
        detector.TriggerMissionCompleteScreen();
    }

    private void Pose(float t)
    {
        if (keys.Count > 0)
        {
            var (position, look) = Sample(t);
            camera.Transform.Position = position;
            camera.Transform.LookAt(look);
        }
        var line = lines.LastOrDefault(l => l.At <= t);
        if (speakerTM is not null)
            speakerTM.Value = line.Speaker ?? "";
        if (lineTM is not null)
            lineTM.Value = LocalizedText.Get(World, line.Line ?? "");
    }

    /// <summary>The camera between the two keys around <paramref name="t"/>, eased in and out at each key.</summary>
    public (Vector3 Position, Vector3 LookAt) Sample(float t)
    {
        if (t <= keys[0].At)
            return (keys[0].Position, keys[0].LookAt);
        for (var i = 1; i < keys.Count; i++)
        {
            var a = keys[i - 1];
            var b = keys[i];
            if (t > b.At)
                continue;
            var u = (t - a.At) / MathF.Max(1e-4f, b.At - a.At);
            u = u * u * (3f - (2f * u));
            return (Vector3.Lerp(a.Position, b.Position, u), Vector3.Lerp(a.LookAt, b.LookAt, u));
        }
        return (keys[^1].Position, keys[^1].LookAt);
    }
}

/// <summary>
/// The commander's body language: stands at ease until told "isTalk", then talks: the right hand
/// gestures, the head nods and the weight shifts, on the figure's own parts.
/// </summary>
public sealed class CommanderTalkScript : Behaviour
{
    public SceneObject head = null!;
    public SceneObject rightArm = null!;
    public SceneObject leftArm = null!;
    public SceneObject torso = null!;

    private float talkTime;

    public bool IsTalking { get; private set; }

    protected override void OnFrame()
    {
        var animator = Get<Animator>()?.Controller;
        if (animator is not null && animator.ConsumeTrigger(Env_1Level10EndDetectorScript.TalkTrigger))
            IsTalking = true;
        var t = (float)Time.Time;
        if (!IsTalking)
        {
            // At ease: a slow breath.
            torso.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.02f * MathF.Sin(t * 1.4f));
            rightArm.Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        talkTime += Time.DeltaTime;
        var beat = talkTime * 3.1f;
        // The arm comes up in front of him and the hand beats along with the words (his front is local -Z).
        rightArm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f + (0.35f * MathF.Sin(beat)))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f);
        leftArm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f * MathF.Sin(talkTime * 0.9f));
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.09f * MathF.Sin(beat * 0.5f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * MathF.Sin(talkTime * 0.7f));
        torso.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.03f * MathF.Sin(talkTime * 1.3f));
    }
}
