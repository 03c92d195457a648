using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Player;

/// <summary>
/// The first-person player: walking, running, crouching, jumping, gravity, ladders, footstep and landing
/// sounds, fall damage, health with regeneration, the health read-out, the one-use medkit and death.
/// </summary>
public sealed class playercontroller : Behaviour
{
    public bool respondstoInput = true;
    public SceneObject mycamera = null!;
    public SceneObject reference = null!;
    public Vector3 forward = new(0, 0, 1);
    public Vector3 right;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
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
    public Vector3 moveDirection;
    public Vector3 targetDirection, targetVelocity;
    public Vector3 localvelocity;
    public bool running;
    public bool canrun = true, canrun2 = true;
    public bool climbladder;
    public Vector3 ladderposition, ladderforward, climbdirection;
    public float climbspeed = 2f;
    public bool canclimb = true;
    public Vector3 addVector;
    public float maxhitpoints = 1000f, hitpoints = 1000f;
    public float regen = 100f;
    public Text healthtext = null!;
    public Image healthBar = null!;
    public float playerHealthDiveder = 100f;
    public Image painflashtexture = null!;
    public List<SoundClip> hurtsounds = [];
    public SceneObject recoilCamera = null!;
    public float falldamage;
    public float falltreshold = 2f;
    public float airTime;
    public bool prevGrounded;
    public SceneObject Madikit_btn = null!;
    public int madikit_count;
    public SceneObject Deadplayer = null!, TDM_Deadplayer = null!;
    public Weapons.raycastfire rFire = null!;
    public SoundPlayer myAudioSource = null!, myAudioSource2 = null!;
    public SoundClip walkloop = null!, runloop = null!, crouchloop = null!, climbloop = null!, jumpclip = null!, landclip = null!;
    public float nextcheck;
    public SceneObject weaponroot = null!, head = null!;
    public int mask = ~0;

    public void Damage(float damage) => hitpoints -= damage;
}
