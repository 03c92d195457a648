/*
 * Each frame turns input into one velocity, moveDirection, moves the body by it, then settles what
 * the move caused. OnFrame first fills moveDirection, either along a ladder or for walking and
 * falling, and leaves early through Die when hit points are gone. Otherwise it eases the camera,
 * calls Move, compares ground contact before and after, and updates health and its displays. The
 * crouching flag is only flipped by crouchcheck; ApplyPosture carries it out on grounded frames.
 * Damage only subtracts, so the health test in OnFrame is what leads to Die. OnStarted must have
 * run before the first frame, since it looks up the mover, body rotation and weapon holder.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits;
using Ironvale.Game.Save;

namespace Ironvale.Game.Player;

/// <summary>
/// The first-person player: walking, running, crouching, jumping, gravity, ladders, footstep and landing
/// sounds, fall damage, health with regeneration, the health read-out, the one-use medkit and death.
/// </summary>
public sealed class playercontroller : Behaviour
{
    /// <summary>
    /// Off a ladder, false zeroes the horizontal movement only; jumping, crouching and gravity
    /// still run.
    /// </summary>
    public bool respondstoInput = true;
    public SceneObject mycamera = null!;
    public SceneObject reference = null!;
    public Vector3 forward = new(0, 0, 1);
    public Vector3 right;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    /// <summary>
    /// Game time that must pass before a jump is accepted. Airborne frames keep pushing it on, so
    /// the interval counts from the end of a flight: last airborne at 10 s with an interval of 1.5
    /// gives a jump after 11.5 s.
    /// </summary>
    public float nextjump = 1.2f;
    public float gravity = 20f;
    public float speed;
    public float normalspeed = 4f, runspeed = 8f, crouchspeed = 1f;
    public float normalHeight = 2f, crouchHeight = 1f;
    public bool crouching;
    public float camerahighposition = 1.75f, cameralowposition = 0.9f;
    public float cameranextposition;
    public float cameranewpositionY;
    public Vector3 cameranewposition;
    public float dampTime = 2f;
    /// <summary>
    /// Velocity in units per second. Off a ladder X and Z are rewritten each frame while Y is
    /// carried over, which is how gravity builds up; a ladder replaces all three.
    /// </summary>
    public Vector3 moveDirection;
    public Vector3 targetDirection, targetVelocity;
    public Vector3 localvelocity;
    public bool running;
    public bool canrun = true, canrun2 = true;
    /// <summary>
    /// The ladder flag and vectors are only read in this class; climbdirection must have unit
    /// length for the projection in OnFrame to hold.
    /// </summary>
    public bool climbladder;
    public Vector3 ladderposition, ladderforward, climbdirection;
    public float climbspeed = 2f;
    public bool canclimb = true;
    public Vector3 addVector;
    public float maxhitpoints = 1000f, hitpoints = 1000f;
    public float regen = 100f;
    public Text healthtext = null!;
    public Image healthBar = null!;
    /// <summary>
    /// The read-out number that fills the bar: at 100, a read-out of 50 (1000 hit points) fills
    /// half.
    /// </summary>
    public float playerHealthDiveder = 100f;
    public Image painflashtexture = null!;
    public List<SoundClip> hurtsounds = [];
    public SceneObject recoilCamera = null!;
    /// <summary>
    /// Scales fall damage; at its default of 0 a fall costs nothing. With 10, a 3 s fall costs 3 *
    /// 10 * 2 = 60, and one of exactly 2 s costs nothing.
    /// </summary>
    public float falldamage;
    public float falltreshold = 2f;
    public float airTime;
    public bool prevGrounded;
    public SceneObject Madikit_btn = null!;
    public int madikit_count;
    public SceneObject Deadplayer = null!, TDM_Deadplayer = null!;
    public IShooter rFire = null!;
    public SoundPlayer myAudioSource = null!, myAudioSource2 = null!;
    public SoundClip walkloop = null!, runloop = null!, crouchloop = null!, climbloop = null!, jumpclip = null!, landclip = null!;
    public float nextcheck;
    public SceneObject weaponroot = null!, head = null!;
    public int mask = ~0;

    private CharacterMover controller = null!;
    private BodyRotation rotatescript = null!;
    private IWeaponHolder inventory = null!;
    private AnimatorController? weaponanimator, headanimator;
    private Camera? mainCamera;

    /// <summary>
    /// A separate object that holds the steering yaw, so movement ignores the camera's pitch.
    /// </summary>
    protected override void OnCreated() => reference = World.CreateObject(Owner.Name + " Reference");

    protected override void OnStarted()
    {
        // The partner components are looked up when play begins, so a controller that is only being
        // configured (switched off) needs none of them.
        controller = Owner.Require<CharacterMover>();
        rotatescript = Owner.Require<BodyRotation>();
        inventory = Owner.Require<IWeaponHolder>();
        weaponanimator = weaponroot?.Get<Animator>()?.Controller;
        headanimator = head?.Get<Animator>()?.Controller;
        // Set before the first frame because speed is the divisor in the sound tests and is chosen
        // anew only after them.
        speed = normalspeed;
        cameranextposition = camerahighposition;
        if (painflashtexture is not null)
            painflashtexture.Tint = painflashtexture.Tint with { A = 0 };
        mainCamera = World.FindFirst<Camera>();
    }

    protected override void OnDestroyed()
    {
        // The reference is not part of the owner, so it has to be removed here, unless it is
        // already gone.
        if (!reference.IsDestroyed)
            reference.Destroy();
    }

    private float Now => (float)Time.Time;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;

        // 1. Steering from the camera's yaw only. Forward is -Z here, so right is forward turned a
        // quarter clockwise seen from above: (-z, 0, x).
        reference.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(mycamera.Transform.Rotation));
        forward = reference.Transform.Forward;
        right = new Vector3(-forward.Z, 0, forward.X);

        // 2. Input: running always moves forward.
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        if (Input.GetButton("Run1"))
            v = 1f;
        // Velocity in the steering frame, with forward as positive Z. It needs the reference
        // rotation set above and is read before this frame's move.
        localvelocity = ToLocal(controller.Velocity);
        var grounded = controller.IsGrounded;

        // Pushing forward at the foot of a ladder starts the climb; backing down it onto the ground ends it.
        if (climbladder && canclimb && (!grounded || v > 0f))
        {
            inventory.HideWeapons(true);
            // Time on a ladder must not count as falling, or stepping off would hurt.
            airTime = 0f;
            crouching = false;
            // The ladder branch does not set speed, so this is the value from the last frame off
            // the ladder. At 4, the climb sound needs at least 0.4 units per second.
            if (speed > 0 && localvelocity.Length() / speed >= 0.1f)
                Loop(climbloop);
            else
                myAudioSource.Stop();
            rotatescript.SetClimbing(true, ladderforward);
            // The pull only brings the climber onto the ladder's axis, never along it: the ladder's end
            // points must not hold a climber back from leaving at either end.
            var offset = ladderposition - Transform.Position;
            // Distance beyond ladderposition along the climb, positive when past it. Climbing
            // straight up at height 3.2 with the ladder position at 3.0, the offset is -0.2 and
            // past is 0.2, so their sum leaves no vertical pull.
            var past = -Vector3.Dot(offset, climbdirection);
            addVector = offset + (past * climbdirection);
            // Normalizing makes the pull equally strong at any distance; without the 0.05 dead
            // zone it would overshoot the axis back and forth.
            addVector = addVector.Length() > 0.05f ? Vector3.Normalize(addVector) : Vector3.Zero;
            // Above the ladder's top, climbing on steps off onto what the ladder leads to.
            if (v > 0f && past > 0.01f)
                moveDirection = SafeNormalize(new Vector3(ladderforward.X, 0f, ladderforward.Z)) * climbspeed;
            else
                moveDirection = (SafeNormalize(v * climbdirection) + addVector) * climbspeed;
        }
        else
        {
            inventory.HideWeapons(false);
            rotatescript.SetClimbing(false, ladderforward);
            // Full length for any input, so a diagonal is no faster than a straight line: 1 and 1
            // give length 1, not 1.41.
            targetVelocity = SafeNormalize((h * right) + (v * forward));
            if (grounded)
            {
                airTime = 0f;
                if (Input.GetButtonDown("Crouch"))
                    crouchcheck();
                // Runs after the crouch button so a toggle takes effect in the same frame, and on
                // every grounded frame so that changes made elsewhere are picked up too.
                ApplyPosture();
                if (Input.GetButton("Jump") && Now > nextjump)
                {
                    nextjump = Now + jumpinterval;
                    // Used as an upward speed, not as a height; gravity then wears it down in the
                    // airborne branch.
                    moveDirection.Y = jumpHeight;
                    myAudioSource.PlayOneShot(jumpclip);
                    SetAnimBool("jump", true);
                    // Jumping out of a crouch also tries to stand up; the body height follows at
                    // the next grounded frame.
                    if (crouching)
                        crouchcheck();
                }
                else
                {
                    SetAnimBool("jump", false);
                }
                MovementLoopSound();
            }
            else
            {
                airTime += dt;
                moveDirection.Y -= gravity * dt;
                nextjump = Now + jumpinterval;
                myAudioSource.Stop();
            }
            // Needs real forward speed, not just the button, so pushing against a wall does not
            // count as running. From standstill the first frames are walked until the speed passes
            // 0.5.
            running = Input.GetButton("Run1") && canrun && canrun2 && localvelocity.Z > 0.5f;
            speed = running ? runspeed : crouching ? crouchspeed : normalspeed;
            if (respondstoInput)
            {
                // Only X and Z are replaced, which keeps the jump or fall in Y and lets the player
                // steer in the air.
                targetVelocity *= speed;
                moveDirection.X = targetVelocity.X;
                moveDirection.Z = targetVelocity.Z;
            }
            else
            {
                moveDirection.X = 0;
                moveDirection.Z = 0;
            }
        }

        // 5. Death ends this object's frames at once.
        if (hitpoints <= 0f)
        {
            Die(logged: true);
            // The owner is now switched off or destroyed, so none of the steps below may run on
            // it.
            return;
        }

        // 6-8. Camera height eases toward the posture's height.
        if (mainCamera is not null)
        {
            var local = mycamera.Transform.LocalPosition;
            // Covers a share of the remaining gap: at 0.02 s a frame that is 8 percent, taking
            // 1.75 toward 0.9 to 1.682. The clamp makes a frame longer than 0.25 s land on the
            // target instead of beyond it.
            cameranewpositionY = local.Y + ((cameranextposition - local.Y) * Math.Clamp(dt * 4f, 0f, 1f));
            cameranewposition = new Vector3(local.X, cameranewpositionY, local.Z);
        }
        SetAnimBool("grounded", grounded);
        weaponanimator?.SetFloat("speed", localvelocity.Length(), dampTime, 0.1f);
        headanimator?.SetFloat("speed", localvelocity.Length(), dampTime, 0.1f);
        if (mainCamera is not null)
            mycamera.Transform.LocalPosition = cameranewposition;

        // 9. Move.
        controller.Move(moveDirection * dt);
        // Read again because Move may have changed it; the earlier value chose the movement, this
        // one detects take-off and landing.
        var nowGrounded = controller.IsGrounded;

        // 10. Take-off and landing.
        if (prevGrounded && !nowGrounded)
            myAudioSource2.PlayOneShot(jumpclip);
        if (!prevGrounded && nowGrounded)
        {
            // airTime still holds the whole flight here, as it is reset only by the next grounded
            // or climbing frame.
            var fall = FallDamageFor(airTime);
            if (fall > 0f)
                Damage(fall);
            if (!myAudioSource.IsPlaying && Now > nextcheck)
                myAudioSource2.PlayOneShot(landclip);
            // Pushed on by each landing, heard or not, so quick repeated contacts on rough ground
            // do not repeat the sound.
            nextcheck = Now + 0.8f;
        }
        prevGrounded = nowGrounded;

        // 12-14. Regeneration, read-out, medkit.
        if (hitpoints < maxhitpoints)
            hitpoints += regen * dt;
        UpdateReadout();
        if (Madikit_btn is not null && Madikit_btn.Get<Button>() is { } medkit)
            medkit.Interactable = hitpoints <= 300f;
        // Fades by 400 per second of unscaled time. Rounding up guarantees a step of at least 1 on
        // very short frames, where truncation would leave the flash standing; 0.016 s takes off 7.
        if (painflashtexture is { Tint.A: > 0 })
            painflashtexture.Tint = painflashtexture.Tint with { A = (byte)Math.Max(0, painflashtexture.Tint.A - (int)MathF.Ceiling(400f * Time.UnscaledDeltaTime)) };
    }

    /// <summary>Damage for landing after <paramref name="seconds"/> in the air: none up to the threshold.</summary>
    public float FallDamageFor(float seconds) => seconds > falltreshold ? seconds * falldamage * 2f : 0f;

    /// <summary>The health read-out number: hit points / 20, halves to the even neighbour.</summary>
    public static int ReadoutOf(float hitpoints) => (int)MathF.Round(hitpoints / 20f, MidpointRounding.ToEven);

    /// <summary>
    /// The bar is filled from the rounded number, so text and bar agree and move in the same steps.
    /// 50 hit points give 2.5 and show 2; 70 give 3.5 and show 4.
    /// </summary>
    private void UpdateReadout()
    {
        var n = ReadoutOf(hitpoints);
        if (healthtext is not null)
            healthtext.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (healthBar is not null)
            healthBar.FillAmount = n / playerHealthDiveder;
    }

    private void ApplyPosture()
    {
        var height = crouching ? crouchHeight : normalHeight;
        cameranextposition = crouching ? cameralowposition : camerahighposition;
        canrun = canrun2 = canclimb = !crouching;
        // The result of the attempt is not needed: while the height still differs, the next
        // grounded frame tries again. A centre at half the height keeps the feet in place, 1 for
        // height 2 and 0.5 for height 1.
        if (MathF.Abs(controller.CurrentHeight - height) > 1e-4f)
            controller.TrySetHeight(height, new Vector3(0, height * 0.5f, 0));
    }

    private void MovementLoopSound()
    {
        if (speed > 0 && localvelocity.Length() / speed >= 0.1f)
        {
            var clip = myAudioSource.Clip;
            // Exact comparison works because speed is assigned straight from these fields, never
            // calculated.
            if (speed == runspeed)
            {
                if (clip == walkloop || clip == crouchloop)
                    myAudioSource.Clip = runloop;
            }
            else if (speed == crouchspeed)
            {
                if (clip == walkloop || clip == runloop)
                    myAudioSource.Clip = crouchloop;
            }
            else
            {
                // Assigned whatever was set before, so this case also replaces the climbing loop
                // or an empty clip.
                myAudioSource.Clip = walkloop;
            }
            myAudioSource.Loop = true;
            // Starting only when silent keeps the loop from restarting every frame.
            if (!myAudioSource.IsPlaying)
                myAudioSource.Play();
        }
        else
        {
            myAudioSource.Stop();
        }
    }

    private void Loop(SoundClip clip)
    {
        myAudioSource.Clip = clip;
        myAudioSource.Loop = true;
        if (!myAudioSource.IsPlaying)
            myAudioSource.Play();
    }

    private void SetAnimBool(string name, bool value)
    {
        weaponanimator?.SetBool(name, value);
        headanimator?.SetBool(name, value);
    }

    /// <summary>
    /// Undoes the steering yaw, then flips Z because forward is -Z: at yaw 0 a velocity of (0, 0,
    /// -4) becomes (0, 0, 4).
    /// </summary>
    private Vector3 ToLocal(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(reference.Transform.Rotation)) * new Vector3(1, 1, -1);

    /// <summary>
    /// Normalizing a zero vector gives NaN, which would spread into the position. The limit is on
    /// the squared length, so it means a length of 0.00001.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(v);

    private static float YawOf(Quaternion q)
    {
        // Where the rotation points -Z, flattened to an angle about Y. No rotation gives 0; a
        // quarter turn to the left gives (-1, 0, 0) and so half pi.
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        return MathF.Atan2(-f.X, -f.Z);
    }

    /// <summary>Tries to toggle crouching; under a ceiling within 2.2 units nothing changes.</summary>
    public void crouchcheck()
    {
        if (!World.Physics.Raycast(Transform.Position, Vector3.UnitY, 2.2f, mask, out _))
            crouching = !crouching;
    }

    public void ToSetRun(bool run) => _ = run;

    public void Damage(float damage)
    {
        recoilCamera?.SendMessage("dorecoil", damage / 3f);
        // Tested before the subtraction, so the blow that kills is still heard. Two clips are
        // needed because slot 0 is left out of the draw.
        if (!myAudioSource.IsPlaying && hitpoints >= 0 && hurtsounds.Count >= 2)
        {
            var i = World.Rng.Next(1, hurtsounds.Count);
            var clip = hurtsounds[i];
            myAudioSource2.Pitch = 0.9f + (0.1f * World.Rng.NextSingle());
            myAudioSource2.PlayOneShot(clip);
            // The clip just played moves to slot 0, so it cannot come twice running: from A, B, C,
            // drawing C leaves C, B, A and the next draw is between B and A.
            hurtsounds[i] = hurtsounds[0];
            hurtsounds[0] = clip;
        }
        hitpoints -= damage;
        // Each hit adds twice its damage to what is still showing, up to 200: 30 damage adds 60.
        if (painflashtexture is not null && damage > 0)
            painflashtexture.Tint = painflashtexture.Tint with { A = (byte)Math.Clamp(painflashtexture.Tint.A + (int)(damage * 2), 0, 200) };
    }

    public void Madikit_fn()
    {
        // The old count is tested, so only the first call heals; later ones just count.
        if (madikit_count++ != 0)
            return;
        // Above the default maximum of 1000. Regeneration acts only below the maximum, so the
        // surplus stays until damage takes it. The read-out becomes 100, which matches the full
        // bar at the default divider.
        hitpoints = 2000f;
        if (healthBar is not null)
            healthBar.FillAmount = 1f;
    }

    /// <summary>
    /// Ends the player whatever hit points are left, without waiting for the health test.
    /// </summary>
    public void DeadOnWater() => Die(logged: false);

    private void Die(bool logged)
    {
        // A missing holder, or any mode other than 1, takes the solo path below.
        var holder = World.FindFirst<MMStatsHolder>();
        if (holder is { selectedMode: 1 })
        {
            if (logged)
                Log.Info("TDM Die!");
            // Switched off, not destroyed, so the player object still exists in this mode.
            Owner.SetActive(false);
            Audio.SoundHandlerScript.Insatnce?.TriggerGettingHit();
            if (TDM_Deadplayer is not null)
                World.Clone(TDM_Deadplayer, Transform.Position, Transform.Rotation);
            return;
        }
        if (logged)
            Log.Info("Solo Die!");
        Audio.SoundHandlerScript.Insatnce?.TriggerDieSFX();
        if (Deadplayer is not null)
            World.Clone(Deadplayer, Transform.Position, Transform.Rotation);
        // Comes last because the clone takes its place from this object's transform.
        Owner.Destroy();
    }
}
