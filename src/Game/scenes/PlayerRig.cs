/*
 * Assembles the player as a tree of scene objects and returns its root still inactive, so that the
 * caller can finish wiring before switching it on. Build makes the camera chain first, then the
 * shared grenade and knife, then one object per weapon slot, and joins them through the carrier
 * and the controller on the root. Numbers come from WeaponTable, shapes from WeaponModels and
 * readouts from the HUD, which must already exist. References that form a loop, such as thrower to
 * carrier, are set last. EquippedWeaponLabel then runs each frame, copying the shown slot's name
 * to the HUD.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Scenes;

/// <summary>
/// Builds the player of a level: capsule, look, controller and carrier on the root; the camera pivot,
/// recoil and head-bob rig under it; every weapon slot, the off-hand grenade and knife, the firing
/// component and its tracer and impact templates.
/// </summary>
public static class PlayerRig
{
    /// <summary>
    /// Height of the camera pivot above the player's origin at the feet; it stays below the top of
    /// the 2-unit capsule set in Build.
    /// </summary>
    public const float EyeHeight = 1.75f;

    /// <summary>
    /// Returns the root inactive. PlaySession.Build still hands it to the damage indicators, the
    /// time manager and the inventory HUD, and only then activates it.
    /// </summary>
    public static SceneObject Build(Scene scene, Vector3 position, float yawDegrees, GameHud hud)
    {
        var world = scene.World;
        var player = scene.Create("Player", null, active: false);
        player.Tag = "Player";
        player.Transform.Position = position;
        // Degrees become radians here. A yaw of 0 keeps the view along -Z, and 90 turns it to -X.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

        // The chain is Player, CameraPivot, RecoilCamera, and then RayFirer and BobRig side by
        // side. Each level adds its own motion to everything below it, so the parent chosen for a
        // new object decides which motions it picks up.
        var pivot = scene.Create("CameraPivot", player);
        pivot.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var recoil = scene.Create("RecoilCamera", pivot);
        recoil.Add<CameraRecoil>();
        // A sibling of BobRig, not its child: shots inherit the turn of the pivot and the recoil
        // kick, but no movement of the bob rig.
        var firerObj = scene.Create("RayFirer", recoil);
        // All bits set, so the firing component's mask covers every layer, including the hit boxes
        // that the mover's mask below leaves out.
        var firer = firerObj.Add<raycastfire>(f => f.mask = ~0);
        firerObj.Add<MyAutoFireScript>();
        var rig = scene.Create("BobRig", recoil);
        rig.Add<Camera>(c =>
        {
            c.FieldOfView = 65f;
            c.WeaponFieldOfView = 54f;
            c.Near = 0.03f;
            c.Far = 300f;
        });
        rig.Add<SoundPlayer>(s => s.Volume = 0.6f);
        rig.Add<Headbobber>(b =>
        {
            b.midpoint = 0f;
            b.bobbingAmount = 0.035f;
            b.followInput = true;
            b.footsteps = [.. SoundLibrary.Footstep];
        });
        rig.Add<AudioListener>();
        // Sits under the bob rig, so weapons move together with the camera that draws them.
        var weaponRoot = scene.Create("WeaponRoot", rig);
        weaponRoot.Add<Animator>();

        var mover = player.Add<CharacterMover>(m =>
        {
            m.Radius = 0.4f;
            m.Height = 2f;
            m.StepOffset = 0.4f;
            // Hit boxes and the water's surface do not stop the player's own capsule.
            m.CollisionMask = ~((1 << HitTags.HitBoxLayer) | (1 << FiringRangeLevel.WaterLayer));
        });
        _ = mover;
        player.Add<BodyRotation>(b => b.cameraPivot = pivot);
        // Two sources keep the movement loop apart from single sounds: the controller takes both,
        // and the carrier plays its switch sounds through the second.
        var loop = player.Add<SoundPlayer>(s => s.Volume = 0.35f);
        var oneShots = player.Add<SoundPlayer>(s => s.Volume = 0.7f);

        BuildTemplates(world, firer);

        // Must come before the slots, since each gun slot receives these two models. The thrower's
        // carrier and button are filled in at the end of Build. Length turns the gravity vector
        // into the positive magnitude that ThrowSpeed needs under its square root.
        var offhand = BuildOffhand(scene, weaponRoot, firer, firerObj, world.Physics.Gravity.Length());
        // Created on its own rather than through Add, so that its weapon list can be filled before
        // it is attached to the player.
        var carrier = new weaponselector
        {
            ammotext = hud.AmmoReserveOnly,
            btnFireAmo = hud.Ammo,
            grenadetext = hud.Grenades,
            AIM = hud.Aim,
            mycanvas = hud.OverlayCanvas,
            weaponspritetemplate = hud.OverlayTemplate,
            weaponsprites = [.. WeaponPictures.Sprites],
            switchsound = SoundLibrary.WeaponSwitch,
            uiswitchsound = SoundLibrary.ButtonClicks[1],
            uiswitchsound2 = SoundLibrary.ButtonClicks[2],
            myaudio = oneShots,
            myaudioSource = oneShots,
            selectInterval = 0.25f,
            nextselect = 0f,
            selectedposition = new Vector2(0, 0),
            vertical1 = new Vector2(0, 100),
            vertical2 = new Vector2(0, 190),
            horizontal1 = new Vector2(260, 0),
            horizontal2 = new Vector2(500, 0),
        };
        // Takes the pivot, recoil object, bob rig and weapon root made above, so the camera chain
        // has to exist by now. The loop paces are seconds between footsteps: 0.32 for running is
        // the quickest, 0.8 for crouching the slowest.
        var controller = new playercontroller
        {
            mycamera = pivot,
            healthtext = hud.Health,
            healthBar = hud.HealthBar,
            // The bar is full at full health: 1000 hit points read 50, so 50 fills it.
            playerHealthDiveder = playercontroller.ReadoutOf(1000f),
            painflashtexture = hud.PainFlash,
            hurtsounds = [SoundLibrary.Hurt, SoundLibrary.Hurt],
            recoilCamera = recoil,
            // A jump lifts the feet about a metre (v^2 / 2g), enough to mount a low crate; a fall
            // shorter than a second (about 10 m, any storey of the range) is harmless, 45 m kills.
            jumpHeight = 6.3f,
            gravity = 20f,
            falltreshold = 1f,
            falldamage = 250f,
            Madikit_btn = hud.Medkit,
            rFire = firer,
            myAudioSource = loop,
            myAudioSource2 = oneShots,
            walkloop = FootstepLoop(0.5f),
            runloop = FootstepLoop(0.32f),
            crouchloop = FootstepLoop(0.8f),
            climbloop = FootstepLoop(0.6f),
            jumpclip = SoundLibrary.Jump,
            landclip = SoundLibrary.Land,
            weaponroot = weaponRoot,
            head = rig,
            mask = ~(1 << HitTags.HitBoxLayer),
            Deadplayer = DeadPlayerTemplate(world),
            TDM_Deadplayer = DeadPlayerTemplate(world),
        };
        player.Attach(controller);
        // Slots are added in ascending table order, because slot numbers are also used to look
        // weapons up in WeaponTable, as EquippedWeaponLabel does with ShownSlot.
        for (var slot = 0; slot < WeaponTable.SlotCount; slot++)
            carrier.Weapons.Add(BuildSlot(scene, weaponRoot, slot, player, firerObj, recoil, offhand, hud.GrenadeButton));
        player.Attach(carrier);
        hud.GrenadeButton.inventory = carrier;
        player.Add<PlayerControllerWrapperScript>();
        player.Add<QuickWeaponKeys>();
        player.Add<EquippedWeaponLabel>(l => l.text = hud.WeaponName);
        // Closes the loop: the carrier's weapons needed the off-hand objects first, so the thrower
        // can learn of the carrier only now.
        offhand.Thrower.inventory = carrier;
        offhand.Thrower.button = hud.GrenadeButton;
        return player;
    }

    /// <summary>
    /// Finished loops by pace, shared by every player built in this process, so a later level
    /// reuses the clips instead of mixing them again. The key is an exact float, which works
    /// because callers pass constants.
    /// </summary>
    private static readonly Dictionary<float, SoundClip> loops = [];

    /// <summary>A looping run of footsteps at the given pace, for the movement sound.</summary>
    private static SoundClip FootstepLoop(float pace)
    {
        // The lock spans both lookup and creation, so two callers asking for one pace get the same
        // clip and the dictionary is not changed during a read.
        lock (loops)
        {
            if (loops.TryGetValue(pace, out var clip))
                return clip;
            var steps = SoundLibrary.Footstep;
            // The first footstep's rate is used for the whole loop. Samples are copied without
            // resampling, so the recordings need to share that rate, and the list must not be
            // empty.
            var rate = steps[0].SampleRate;
            // Room for four steps: a pace of 0.5 at 44100 samples a second gives 2 seconds, or
            // 88200 samples.
            var length = (int)(pace * 4 * rate);
            var samples = new float[length];
            for (var i = 0; i < 4; i++)
            {
                // Wraps around when there are fewer than four recordings; with three, the order is
                // 0, 1, 2, 0.
                var s = steps[i % steps.Count].Samples;
                // Start of this step in the buffer. At a pace of 0.5 and a rate of 44100 the four
                // starts are 0, 22050, 44100 and 66150.
                var at = (int)(i * pace * rate);
                // Adds instead of overwriting, so a recording longer than the pace overlaps the
                // next step. The second condition cuts the tail of a step that would run past the
                // end of the buffer.
                for (var j = 0; j < s.Length && at + j < length; j++)
                    samples[at + j] += s[j] * 0.8f;
            }
            // The number is formatted in the current culture, which may write a decimal comma; the
            // replacement keeps the name the same everywhere, such as footsteps_0.50.
            clip = new SoundClip($"footsteps_{pace:0.00}".Replace(',', '.'), rate, samples);
            loops[pace] = clip;
            return clip;
        }
    }

    /// <summary>
    /// Each call makes a separate template, so the controller's two dead-player fields do not share
    /// one object.
    /// </summary>
    private static SceneObject DeadPlayerTemplate(World world)
    {
        var dead = world.CreateTemplate("DeadPlayer");
        dead.Tag = "DeadPlayer";
        var cam = world.CreateObject("DeadCamera", dead);
        cam.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        // Angles are in radians: about 29 degrees downward and 34 degrees of roll, for a tilted
        // view from just above the ground.
        cam.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -0.5f, 0.6f);
        cam.Add<Camera>(c => c.FieldOfView = 70f);
        return dead;
    }

    /// <summary>
    /// The grenade and knife objects that all gun slots share, plus the thrower component, which
    /// Build needs again for its late wiring.
    /// </summary>
    private sealed record Offhand(SceneObject GrenadeModel, GrenadeThrower Thrower, SceneObject KnifeModel);

    /// <summary>
    /// Creates both objects inactive under the weapon root, beside the weapon slots.
    /// </summary>
    private static Offhand BuildOffhand(Scene scene, SceneObject weaponRoot, raycastfire firer, SceneObject firerObj, float gravity)
    {
        // First throws if the table has no weapon of this class, so the table must keep at least
        // one.
        var frag = WeaponTable.All.First(w => w.Class == WeaponClass.GrenadeThrower);
        var grenade = scene.Create("GrenadeThrower", weaponRoot, active: false);
        grenade.Transform.LocalPosition = new Vector3(-0.22f, -0.2f, -0.45f);
        grenade.Add<MeshRenderer>(r => { r.Mesh = WeaponModels.Grenade(); r.FirstPerson = true; });
        grenade.Add<ClipAnimation>(a => a.clips = [new ClipDefinition("throw", 0.7f)]);
        grenade.Add<SoundPlayer>();
        grenade.Add<WeaponPose>();
        var thrower = grenade.Add<GrenadeThrower>(t =>
        {
            t.grenadeTemplate = GrenadeTemplate(scene.World, frag);
            // The throw starts from the firing object in the line of view, not from the grenade
            // model held at the left.
            t.throwPoint = firerObj;
            // For example, a range of 40 under a gravity of 10 gives a speed of 20, since 20
            // squared over 10 is 40.
            t.throwSpeed = ThrowSpeed(frag, gravity);
        });
        var knife = scene.Create("MeleeWeapon", weaponRoot, active: false);
        knife.Transform.LocalPosition = new Vector3(0.2f, -0.2f, -0.4f);
        // The off-hand knife borrows the mesh of the table's first melee weapon, so changing that
        // entry's model changes this one too.
        knife.Add<MeshRenderer>(r => { r.Mesh = WeaponModels.For(FirstMeleeSlot).Mesh; r.FirstPerson = true; });
        knife.Add<ClipAnimation>(a => a.clips = [new ClipDefinition("strike", 0.5f)]);
        knife.Add<SoundPlayer>();
        knife.Add<WeaponPose>();
        knife.Add<MeleeStrike>(m => m.firer = firer);
        return new Offhand(grenade, thrower, knife);
    }

    private static int FirstMeleeSlot => WeaponTable.All.First(w => w.Class == WeaponClass.Melee).Slot;

    /// <summary>The speed that carries a lob as far as the weapon's range (v^2 / g at the best angle).</summary>
    private static float ThrowSpeed(WeaponSpec weapon, float gravity) => MathF.Sqrt(weapon.Range * gravity);

    /// <summary>The table's force is a push per physics step; blasts and strikes take it as one impulse.</summary>
    private static float Push(WeaponSpec weapon, World world) => weapon.Force * world.Time.FixedDeltaTime;

    /// <summary>
    /// Used for the off-hand grenade and again for any slot of the grenade class, each with its own
    /// template built from the table entry.
    /// </summary>
    private static SceneObject GrenadeTemplate(World world, WeaponSpec weapon)
    {
        var g = world.CreateTemplate("Grenade");
        g.SetActive(false);
        g.Add<MeshRenderer>(r => r.Mesh = WeaponModels.Grenade());
        g.Add<SphereCollider>(c => c.Radius = 0.07f);
        g.Add<PhysicsBody>(b =>
        {
            b.Mass = 0.4f;
            b.Bounciness = 0.35f;
            b.Friction = 0.6f;
        });
        g.Add<Grenade>(k =>
        {
            k.radius = weapon.SplashRadius;
            k.damage = weapon.SplashDamage;
            // A table force of 500 with a physics step of 0.02 seconds would give a push of 10.
            k.push = Push(weapon, world);
        });
        return g;
    }

    /// <summary>
    /// Carries two damages, one for the direct hit and one for the splash. Range becomes the
    /// greatest flight distance here, whereas for a grenade it sets the throwing speed.
    /// </summary>
    private static SceneObject RocketTemplate(World world, WeaponSpec weapon)
    {
        var r = world.CreateTemplate("Rocket");
        r.SetActive(false);
        r.Add<MeshRenderer>(m => m.Mesh = WeaponModels.Rocket());
        r.Add<Rocket>(k =>
        {
            k.hitDamage = weapon.Damage;
            k.maxDistance = weapon.Range;
            k.radius = weapon.SplashRadius;
            k.damage = weapon.SplashDamage;
            k.push = Push(weapon, world);
        });
        return r;
    }

    /// <summary>
    /// Only the look of the bomb; its push is set on the RemoteBombWeapon component in BuildSlot.
    /// </summary>
    private static SceneObject BombTemplate(World world)
    {
        var b = world.CreateTemplate("RemoteBomb");
        b.SetActive(false);
        b.Add<MeshRenderer>(m => m.Mesh = WeaponModels.RemoteBomb());
        return b;
    }

    /// <summary>
    /// Builds one slot's object, inactive. Melee weapons and remote bombs return early with their
    /// own component; all other classes go on to get a muzzle, smoke and genericShooter, and
    /// launchers also a RocketLauncher.
    /// </summary>
    private static SceneObject BuildSlot(Scene scene, SceneObject weaponRoot, int slot, SceneObject player, SceneObject firerObj,
        SceneObject recoil, Offhand offhand, GrenadeHandlerScript grenadeButton)
    {
        var weapon = WeaponTable.Slot(slot);
        var model = WeaponModels.For(slot);
        var obj = scene.Create("Weapon" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + weapon.Name, weaponRoot, active: false);
        // Long weapons sit further out so that no part of them comes behind the eye.
        var rear = model.Mesh.Bounds.Max.Z;
        // Subtracting the grip's place in the model puts the grip itself at the given point,
        // whatever the model's own origin is.
        var normal = new Vector3(0.16f, -0.17f, -0.36f) - model.GripLocal;
        // Forward is -Z, so the smaller value is further out. If the mesh reaches 0.3 behind its
        // origin, Z becomes at most -0.44, which leaves the rear end 0.14 in front of the eye.
        normal.Z = MathF.Min(normal.Z, -0.14f - rear);
        // Same idea with the sight: it lands on the view's centre line. The limit below changes
        // only Z, so the sight stays centred.
        var aim = new Vector3(0, 0, -0.3f) - model.SightLocal;
        aim.Z = MathF.Min(aim.Z, -0.1f - rear);
        obj.Transform.LocalPosition = normal;
        // The mesh is a child so that WeaponPose can be given it separately from the slot object,
        // whose position follows the hold points. Hands, muzzle and smoke hang under it and move
        // along.
        var visual = scene.Create("Model", obj);
        visual.Add<MeshRenderer>(r => { r.Mesh = model.Mesh; r.FirstPerson = true; });
        var hands = scene.Create("Hands", visual);
        hands.Add<MeshRenderer>(r => { r.Mesh = WeaponModels.HandsFor(slot); r.FirstPerson = true; });
        // The lower limit of 0.05 keeps a table entry with a zero fire or reload time from
        // producing a clip without length.
        obj.Add<ClipAnimation>(a => a.clips =
        [
            new ClipDefinition("fire", MathF.Max(weapon.FireClipLength, 0.05f)),
            new ClipDefinition("reload", MathF.Max(weapon.ReloadClipLength, 0.05f)),
            new ClipDefinition("ready", 0.35f),
            new ClipDefinition("hide", 0.2f),
            new ClipDefinition("strike", 0.45f),
        ]);
        obj.Add<WeaponPose>(p => p.model = visual);
        // Handling sounds and shots get a source each, so a reload and a shot do not compete for
        // one player.
        var handling = obj.Add<SoundPlayer>(s => s.Volume = 0.8f);
        var shots = obj.Add<SoundPlayer>(s => s.Volume = 0.9f);

        switch (weapon.Class)
        {
            case WeaponClass.Melee:
                obj.Add<MeleeWeapon>(m =>
                {
                    // Relies on Build having added raycastfire to this object before any slot is
                    // made.
                    m.firer = firerObj.Require<raycastfire>();
                    m.damage = weapon.Damage;
                    m.reach = weapon.Range;
                    m.push = Push(weapon, scene.World);
                    m.swingSeconds = weapon.SecondsPerShot;
                });
                return obj;
            case WeaponClass.RemoteBomb:
                obj.Add<RemoteBombWeapon>(b =>
                {
                    b.bombTemplate = BombTemplate(scene.World);
                    b.placePoint = firerObj;
                    b.push = Push(weapon, scene.World);
                });
                return obj;
        }

        // Starts hidden, unlike the smoke object; both sit at the model's muzzle point.
        var muzzle = scene.Create("Muzzle", visual, active: false);
        muzzle.Transform.LocalPosition = model.MuzzleLocal;
        muzzle.Add<MeshRenderer>(r =>
        {
            r.Mesh = muzzleFlash.Value;
            r.Unlit = true;
            r.FirstPerson = true;
            r.Tint = new Color32(255, 200, 110);
        });
        var smoke = scene.Create("MuzzleSmoke", visual);
        smoke.Transform.LocalPosition = model.MuzzleLocal;
        smoke.Add<MuzzleSmoke>();

        // Both classes send out an object instead of rays, and share the RocketLauncher component
        // below.
        var launcher = weapon.Class is WeaponClass.RocketLauncher or WeaponClass.GrenadeThrower;
        if (launcher)
        {
            obj.Add<RocketLauncher>(l =>
            {
                var grenades = weapon.Class == WeaponClass.GrenadeThrower;
                l.rocketTemplate = grenades ? GrenadeTemplate(scene.World, weapon) : RocketTemplate(scene.World, weapon);
                l.launchPoint = firerObj;
                // Grenades get the speed that reaches the weapon's range; rockets are given 0
                // here.
                l.launchSpeed = grenades ? ThrowSpeed(weapon, scene.World.Physics.Gravity.Length()) : 0f;
            });
        }
        obj.Add<genericShooter>(g =>
        {
            g.normalposition = normal;
            g.aimposition = aim;
            g.retractPos = normal + new Vector3(0, -0.35f, 0.15f);
            g.runposition = normal + new Vector3(-0.04f, -0.06f, 0.02f);
            g.normalFOV = 65f;
            g.aimFOV = weapon.AimFov;
            g.weaponnormalFOV = 54f;
            g.weaponaimFOV = 44f;
            g.speed = 1.2f;
            // Zero for launchers, whose projectile comes from RocketLauncher; otherwise the
            // table's pellet count.
            g.projectilecount = launcher ? 0 : weapon.Pellets;
            // The table gives spreads in degrees; a shot adds up to this much sideways and upward.
            g.spreadNormal = SpreadOffset(weapon.SpreadNormal);
            g.spreadAim = SpreadOffset(weapon.SpreadAim);
            // The live spread begins at the value for not aiming, as the live recoil does further
            // down.
            g.inaccuracy = g.spreadNormal;
            g.force = weapon.Force;
            g.damage = weapon.Damage;
            g.range = weapon.Range;
            g.fireAnimSpeed = weapon.FireAnimSpeed;
            g.automatic = weapon.Automatic;
            // The table's recoil is the kick in degrees while not aiming; aimed, a fifth of it.
            var degreesPerUnit = recoil.Require<CameraRecoil>().degreesPerUnit;
            // Turns degrees into the recoil camera's units: 2 degrees at 4 degrees per unit is
            // 0.5, and 0.1 when aimed.
            g.recoilNormal = weapon.Recoil / degreesPerUnit;
            g.recoilAim = g.recoilNormal * 0.2f;
            g.recoil = g.recoilNormal;
            g.grenadeButton = grenadeButton;
            // Reserve rounds are counted apart from the magazine, which starts full at the clip
            // size.
            g.ammo = weapon.Reserve;
            g.currentammo = weapon.Magazine;
            g.clipSize = weapon.Magazine;
            g.emptySound = SoundLibrary.EmptyClick;
            // An index outside the list falls back to the nearest end, so -1 plays the first
            // sound. The list must hold at least one entry, because Clamp throws when its upper
            // limit is below the lower.
            g.fireSound = SoundLibrary.WeaponFire[Math.Clamp(weapon.FireSoundIndex, 0, SoundLibrary.WeaponFire.Count - 1)];
            g.readySound = SoundLibrary.WeaponSwitch;
            g.reloadSound = SoundLibrary.Reload;
            g.myAudioSource = handling;
            g.fireAudioSource = shots;
            g.muzzle = muzzle;
            g.muzzlesmoke = smoke;
            g.recoilCamera = recoil;
            g.grenadethrower = offhand.GrenadeModel;
            g.meleeweapon = offhand.KnifeModel;
            g.rayfirer = firerObj;
            g.player = player;
        });
        return obj;
    }

    /// <summary>
    /// Sideways offset per unit of forward distance: 1 degree gives about 0.0175, or 1.75 units at
    /// a distance of 100.
    /// </summary>
    internal static float SpreadOffset(float degrees) => MathF.Tan(degrees * MathF.PI / 180f);

    /// <summary>
    /// Built on first use and then shared by every muzzle, so changing this mesh would change all
    /// of them.
    /// </summary>
    private static readonly Lazy<MeshData> muzzleFlash = new(() =>
    {
        var flash = MeshBuilder.Cone(0.05f, 0.14f, 8);
        var mesh = new MeshData();
        // The quarter turn carries the mesh's +Y axis to -Z, the direction in which the weapons
        // point.
        mesh.Append(flash, Matrix4x4.CreateRotationX(-MathF.PI / 2f));
        return mesh;
    });

    /// <summary>The tracer and the impact templates by surface.</summary>
    private static void BuildTemplates(World world, raycastfire firer)
    {
        var line = world.CreateTemplate("Tracer");
        line.SetActive(false);
        line.Add<ShotLine>();
        firer.linetemplate = Activated(line);
        // Builds one impact template. It is inactive while its components are added and is
        // switched back on at the end; the defaults give a lasting bullet hole.
        SceneObject Impact(string name, ParticleLook burst, string surface, Color32 color, ImpactMarkStyle style = ImpactMarkStyle.BulletHole, bool mark = true)
        {
            var t = world.CreateTemplate("Impact " + name);
            t.SetActive(false);
            t.Add<SoundPlayer>(s => s.Volume = 0.5f);
            t.Add<ImpactEffect>(e =>
            {
                e.burst = burst;
                e.surface = surface;
                e.markColor = color;
                e.markStyle = style;
                e.leaveMark = mark;
            });
            return Activated(t);
        }
        firer.impactnormal = Impact("Normal", Particles.Dust, HitTags.Concrete, new Color32(40, 38, 36, 230));
        firer.impactconcrete = Impact("Concrete", Particles.Dust, HitTags.Concrete, new Color32(34, 32, 30, 235));
        firer.impactwood = Impact("Wood", Particles.WoodChips, HitTags.Wood, new Color32(40, 26, 14, 235));
        firer.impactmetal = Impact("Metal", Particles.Sparks, HitTags.Metal, new Color32(50, 50, 56, 235));
        firer.impactglass = Impact("Glass", Particles.GlassShards, HitTags.Glass, new Color32(220, 230, 240, 200));
        // Water leaves no mark, so the colour passed here is clear.
        firer.impactwater = Impact("Water", Particles.WaterSplash, HitTags.Water, Color32.Clear, mark: false);
        firer.impactblood = Impact("Blood", Particles.Blood, HitTags.Flesh, new Color32(120, 10, 8, 220), ImpactMarkStyle.Splat);
        firer.impactmelee = Impact("Melee", Particles.Dust, HitTags.Concrete, new Color32(40, 38, 36, 200), ImpactMarkStyle.Scorch, mark: false);
        firer.impactnodecal = Impact("NoDecal", Particles.Dust, HitTags.Concrete, Color32.Clear, mark: false);
    }

    /// <summary>Templates are kept hidden; their clones must come out shown.</summary>
    private static SceneObject Activated(SceneObject template)
    {
        template.SetActive(true);
        return template;
    }
}

/// <summary>Shows the name of the weapon in hand on the HUD.</summary>
public sealed class EquippedWeaponLabel : Behaviour
{
    /// <summary>
    /// Has to be set when the component is added; Build points it at the HUD's weapon name.
    /// </summary>
    public Ironvale.Engine.UI.Text text = null!;

    protected override void OnFrame()
    {
        // Without a carrier the label keeps its last text.
        var carrier = Owner.Get<weaponselector>();
        if (carrier is null)
            return;
        // Invariant casing keeps the name the same under every system language.
        text.Value = WeaponTable.Slot(carrier.ShownSlot).Name.ToUpperInvariant();
    }
}
