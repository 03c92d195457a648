/*
 * Drives one firearm from input to shot. OnFrame handles reload, grenade and melee requests, then
 * the model's pose and spread, and only at the end decides whether a shot may leave; reloads,
 * throws and strikes run as timed tasks across frames. Those tasks and OnFrame share canfire,
 * canaim, retract and isreloading, so a change to one side must be checked against the other. The
 * raycastfire that shoots the bullets serves other weapons too, which is why Arm runs on each
 * draw. OnStarted makes the first draw and OnEnabled the later ones.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>
/// A hand-held firearm in a slot of the carrier: shots at the rate of its fire clip, aiming down the sights,
/// reloads from its reserve, dry clicks, grenade throws and melee strikes, and the weapon model's poses.
/// </summary>
public sealed class genericShooter : Behaviour
{
    public Vector3 normalposition, aimposition, retractPos, runposition;
    public float runXrotation = 20f, runYrotation;
    public float normalFOV = 65f, aimFOV = 45f;
    public float weaponnormalFOV = 32f, weaponaimFOV = 20f;
    public float speed = 1f;
    public int projectilecount = 1;
    public float spreadNormal = 0.08f, spreadAim = 0.02f;
    public float inaccuracy = 0.02f;
    public float force = 500f, damage = 50f, range = 100f;
    public float recoil = 5f;
    /// <summary>The camera kick while not aiming and while aiming; <see cref="recoil"/> takes one of them each frame.</summary>
    public float recoilNormal = 5f, recoilAim = 1f;
    /// <summary>False for a weapon that fires once per press of "Fire1" rather than while it is held.</summary>
    public bool automatic = true;
    public string fireAnim = "fire", reloadAnim = "reload", readyAnim = "ready", hideAnim = "hide";
    public float fireAnimSpeed = 1.1f;
    /// <summary>
    /// ammo is the reserve and currentammo the rounds in the magazine; only Reloading moves rounds
    /// from one to the other.
    /// </summary>
    public int ammo = 200;
    public int currentammo = 20;
    public int clipSize = 20;
    public SoundClip? emptySound, fireSound, readySound, reloadSound;
    public SoundPlayer myAudioSource = null!, fireAudioSource = null!;
    public SceneObject muzzle = null!;
    public SceneObject? muzzlesmoke;
    public SceneObject? clipShell;
    public Camera? weaponcamera;
    public SceneObject? recoilCamera;
    public SceneObject? grenadethrower, meleeweapon;
    public SceneObject rayfirer = null!, player = null!;
    public float nextField, weaponnextfield;
    public Vector3 wantedrotation;
    public bool canaim = true, canfire = true, canreload = true;
    public bool retract;
    public bool isreloading;
    public raycastfire weaponfirer = null!;
    /// <summary>
    /// Read only for its startFire flag. It is looked up in the world, not on rayfirer, so it need
    /// not be the same component as weaponfirer.
    /// </summary>
    public raycastfire rFire = null!;
    public playercontroller playercontrol = null!;
    public weaponselector inventory = null!;
    public CameraRecoil? cameracontroller;
    /// <summary>The grenade button: no throw starts while it is locked or its count is 0, whichever input asks.</summary>
    public GrenadeHandlerScript? grenadeButton;
    private ClipAnimation anim = null!;
    private bool drawnOnce;

    protected override void OnCreated()
    {
        weaponfirer = rayfirer.Require<raycastfire>();
        playercontrol = player.Require<playercontroller>();
        anim = Owner.Require<ClipAnimation>();
        cameracontroller = recoilCamera?.Get<CameraRecoil>();
        rFire = World.FindRequired<raycastfire>();
    }

    protected override void OnEnabled()
    {
        // The first enabling comes before OnStarted, while inventory is still null; Draw fetches
        // it and does this work instead.
        if (!IsStarted)
            return;
        // Every draw hands this weapon's own numbers to the firing component and its own reserve to the
        // carrier's label: the weapon drawn before must not lend its pellets, damage or ammunition.
        Arm();
        inventory.InitCurrentWeaponAmmo(ammo);
        // Drawing a weapon with a full magazine must not throw away a magazine's worth of reserve.
        if (currentammo < clipSize)
            reload();
        isreloading = false;
    }

    protected override void OnDisabled()
    {
        // Put away in the middle of a reload, a throw or a strike: its tasks stop here, so give back
        // what they had taken, or the carrier could never switch again.
        if (isreloading && inventory is not null)
        {
            inventory.canswitch = true;
            playercontrol.canclimb = true;
        }
        if (retract)
        {
            retract = false;
            grenadethrower?.SetActive(false);
            meleeweapon?.SetActive(false);
        }
    }

    private void Arm()
    {
        weaponfirer.inaccuracy = inaccuracy;
        weaponfirer.damage = damage;
        weaponfirer.range = range;
        weaponfirer.force = force;
        weaponfirer.projectilecount = projectilecount;
    }

    private bool IsStarted { get; set; }

    protected override void OnStarted()
    {
        IsStarted = true;
        // The magazine size is whatever currentammo holds at the start, so a clipSize set
        // beforehand is overwritten: a weapon starting with 30 rounds reloads to 30.
        clipSize = currentammo;
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
        anim.Player.Stop();
        Draw();
    }

    /// <summary>
    /// Any clip counts, not only the fire clip, so drawing and reloading also hold back the next
    /// shot, throw or strike.
    /// </summary>
    private bool ClipPlaying => anim.Player.IsPlaying;

    private void Draw()
    {
        myAudioSource.Stop();
        fireAudioSource.Stop();
        Arm();
        if (!drawnOnce)
        {
            drawnOnce = true;
            inventory = player.Require<weaponselector>();
            inventory.InitCurrentWeaponAmmo(ammo);
        }
        inventory.showAIM(false);
        anim.Player.Stop();
        if (isreloading)
        {
            reload();
            return;
        }
        clipShell?.SetActive(true);
        if (readySound is not null)
            myAudioSource.PlayOneShot(readySound, 1f);
        anim.Player.Play(readyAnim);
        canaim = canfire = true;
        inventory.showAIM(true);
    }

    protected override void OnFrame()
    {
        if (UIManagerScript.Required.isGamePause)
            return;
        var dt = Time.DeltaTime;
        if (Input.GetButton("Reload") && currentammo != clipSize && ammo >= 1)
            reload();
        var step = speed * dt;
        // Takes the spread chosen in the previous frame, since the pose branches below set
        // inaccuracy after this copy.
        weaponfirer.inaccuracy = inaccuracy;
        var camera = World.FindFirst<Camera>();
        if (camera is not null)
        {
            // Closes 2 * dt of the remaining gap: from 65 towards 45 at dt 0.02 the first step is
            // 4% of 20, giving 64.2. The clamp keeps a frame longer than half a second from
            // overshooting.
            camera.FieldOfView += (nextField - camera.FieldOfView) * Math.Clamp(2f * dt, 0f, 1f);
            camera.WeaponFieldOfView += (weaponnextfield - camera.WeaponFieldOfView) * Math.Clamp(2f * dt, 0f, 1f);
        }
        inventory.currentammo = currentammo;

        // The one-second pause is measured on the carrier's lastGrenade, so it holds across a
        // change of weapon. A null grenadeButton passes the last test; only a button whose
        // CanThrow is false blocks the throw.
        if (Input.GetButton("ThrowGrenade") && !ClipPlaying && inventory.grenade >= 1 && canfire
            && Time.TimeSinceLevelLoad > inventory.lastGrenade + 1f && grenadethrower is not null
            && grenadeButton is not { CanThrow: false })
        {
            inventory.lastGrenade = Time.TimeSinceLevelLoad;
            StartTask(Grenade(), nameof(Grenade));
        }
        if (Input.GetButton("Melee") && !ClipPlaying && canfire && meleeweapon is not null)
            StartTask(Melee(), nameof(Melee));

        var aiming = false;
        // Retracting wins over running, and running over aiming. Each branch sets canfire afresh,
        // but none sets canaim back to true; the tasks do that when they end.
        if (retract)
        {
            canaim = canfire = false;
            MoveModel(retractPos, 2f * step);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else if (playercontrol.running)
        {
            canfire = false;
            MoveModel(runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            if (Input.GetButton("Aim") && canaim)
            {
                aiming = true;
                inaccuracy = spreadAim;
                MoveModel(aimposition, step);
                nextField = aimFOV;
                weaponnextfield = weaponaimFOV;
                recoil = recoilAim;
            }
            else
            {
                inaccuracy = spreadNormal;
                MoveModel(normalposition, step);
                nextField = normalFOV;
                weaponnextfield = weaponnormalFOV;
                recoil = recoilNormal;
            }
        }
        // wantedrotation is in degrees with X as pitch and Y as yaw, while this call takes yaw
        // first and wants radians: a runXrotation of 20 becomes a pitch of about 0.349.
        var target = Quaternion.CreateFromYawPitchRoll(wantedrotation.Y * MathF.PI / 180f, wantedrotation.X * MathF.PI / 180f, wantedrotation.Z * MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(Transform.LocalRotation, target, Math.Clamp(3f * step, 0f, 1f)));

        var fireHeld = automatic ? Input.GetButton("Fire1") : Input.GetButtonDown("Fire1");
        // An empty magazine asks for a reload again each frame, because reload() refuses while the
        // last shot's clip still plays. With no reserve either, canfire is cleared so that the
        // check below stops the shot, and the IsPlaying test keeps dry clicks from piling up.
        if (currentammo <= 0)
        {
            if (ammo > 0)
                reload();
            else
            {
                canfire = canreload = false;
                if ((Input.GetButtonDown("Fire1") || rFire.startFire) && !myAudioSource.IsPlaying && emptySound is not null)
                    myAudioSource.PlayOneShot(emptySound, 1f);
            }
        }
        if (isreloading || !canfire)
        {
            inventory.showAIM(false);
            return;
        }
        inventory.showAIM(!aiming);
        if (fireHeld)
            fire();
        if (rFire.startFire)
            fire();
    }

    /// <summary>
    /// Moves at most maxStep in a straight line and lands exactly on a nearer target: 0.5 away with
    /// a step of 0.02 leaves 0.48, while 0.01 away snaps to it. The 1e-6 test avoids dividing by a
    /// length of zero.
    /// </summary>
    private void MoveModel(Vector3 to, float maxStep)
    {
        var local = Transform.LocalPosition;
        var delta = to - local;
        var length = delta.Length();
        Transform.LocalPosition = length <= maxStep || length < 1e-6f ? to : local + (delta / length * maxStep);
    }

    public void fire()
    {
        // This sets the fire rate: a held trigger calls fire() each frame, and a shot leaves only
        // once the previous clip, played at fireAnimSpeed, has ended.
        if (ClipPlaying)
            return;
        // Kicks the model 0.01 to 0.05 along local +Z (a random 0.5 gives 0.03); MoveModel brings
        // it back over the next frames.
        Transform.LocalPosition += new Vector3(0, 0, -0.05f + (World.Rng.NextSingle() * 0.04f)) * -1f;
        cameracontroller?.dorecoil(recoil);
        StartTask(Muzzle(), nameof(Muzzle));
        weaponfirer.currentmuzzle = muzzle;
        for (var i = 0; i < weaponfirer.projectilecount; i++)
            weaponfirer.firebullet();
        weaponfirer.barelfire = true;
        Kits.Soldiers.SoldierSenses.ReportNoise(World, Transform.Position, 40f);
        // Launchers fire a projectile of their own instead of bullets.
        Owner.SendMessage("Launch");
        if (fireSound is not null)
        {
            fireAudioSource.Clip = fireSound;
            fireAudioSource.Loop = false;
            fireAudioSource.Pitch = 0.9f + (0.1f * World.Rng.NextSingle());
            fireAudioSource.Play();
        }
        anim.Player.SetSpeed(fireAnim, fireAnimSpeed);
        anim.Player.Play(fireAnim);
        currentammo--;
        // The fire clip just started normally makes this call return at once; the empty-magazine
        // check in OnFrame repeats it until the clip ends.
        if (currentammo <= 0)
            reload();
    }

    public void reload()
    {
        Log.Info("Reload!");
        if (ClipPlaying || !canreload || isreloading)
            return;
        var length = anim.Player.HasClip(reloadAnim) ? anim.Player[reloadAnim].Length : 1f;
        StartTask(Reloading(length), nameof(Reloading));
        if (reloadSound is not null)
        {
            myAudioSource.Loop = false;
            myAudioSource.PlayOneShot(reloadSound, 1f);
        }
        anim.Player.Play(reloadAnim);
        Audio.SoundHandlerScript.Insatnce?.TriggerReloadingVO();
    }

    private IEnumerable<Wait?> Reloading(float wait)
    {
        // Switching and climbing stay locked until the last step below; OnDisabled unlocks both if
        // the weapon is put away first.
        playercontrol.canclimb = false;
        inventory.canswitch = false;
        isreloading = true;
        canaim = false;
        yield return Wait.Seconds(wait / 2f);
        // The magazine is replaced halfway through, not topped up: with 5 of 20 left and a reserve
        // of 200, the counts become 20 and 180; a reserve of 12 gives 12 and 0. A weapon put away
        // before this point keeps its old counts.
        var taken = Math.Min(clipSize, ammo);
        currentammo = taken;
        ammo -= taken;
        inventory.UpdateCurrentWeaponAmmo(ammo);
        yield return Wait.Seconds(wait / 2f);
        isreloading = false;
        canaim = true;
        inventory.canswitch = true;
        playercontrol.canclimb = true;
    }

    /// <summary>
    /// Replaces the reserve instead of adding to it, so the caller passes the new total.
    /// </summary>
    public void pickAmmo(int inventoryAmmo) => ammo = inventoryAmmo;

    public void doRetract()
    {
        if (anim.Player.HasClip(hideAnim))
            anim.Player.Play(hideAnim);
    }

    public void doNormal() { }

    private IEnumerable<Wait?> Muzzle()
    {
        muzzlesmoke?.SendMessage("Emit");
        muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, World.Rng.NextSingle() * MathF.Tau);
        muzzle.SetActive(true);
        yield return Wait.Seconds(0.05f);
        muzzle.SetActive(false);
    }

    private IEnumerable<Wait?> Grenade()
    {
        canfire = false;
        retract = true;
        grenadethrower!.SetActive(true);
        grenadethrower.BroadcastMessage("throwstuff");
        // The wait has to outlast the 0.25 s before GrenadeThrower releases the grenade, as hiding
        // the model stops its task. The length is read after the message, when throwstuff has
        // started its clip.
        yield return Wait.Seconds(grenadethrower.Get<ClipAnimation>()?.CurrentLength ?? 0.8f);
        retract = false;
        canaim = canfire = true;
        grenadethrower.SetActive(false);
    }

    private IEnumerable<Wait?> Melee()
    {
        // An active model means a strike is still under way; a held button must not start another
        // over it.
        if (meleeweapon!.ActiveSelf)
            yield break;
        retract = true;
        canfire = false;
        meleeweapon.SetActive(true);
        meleeweapon.BroadcastMessage("melee");
        // MeleeStrike hits 0.18 s after the message, so the model must stay active for longer than
        // that.
        yield return Wait.Seconds(meleeweapon.Get<ClipAnimation>()?.CurrentLength ?? 0.6f);
        retract = false;
        canaim = canfire = true;
        meleeweapon.SetActive(false);
    }
}
