using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Deathmatch;

/// <summary>
/// A team match as the menu hands it over: the selection holder in team mode on a battlefield with the two
/// teams a line-up drew, then the battlefield's scene loaded as the menu loads it.
/// </summary>
internal sealed class MatchGame : IDisposable
{
    public static readonly string[] TeamBNames = ["Ivanova", "Mensah", "Rossi", "Kaur"];

    public MatchGame(int env = 0, int teamASize = 4, Action<Ironvale.Engine.Save.SaveStore>? save = null)
    {
        Game = new MenuGame();
        // Over the first-run defaults, as earlier visits left the save.
        save?.Invoke(Game.Save);
        var holder = Game.Holder;
        holder.selectedMode = 1;
        holder.selectedEnvID = env;
        var flags = Pictures.CountryFlags;
        for (var i = 0; i < teamASize; i++)
        {
            holder.TeamANames.Add(i == 1 ? "Me" : "Mate" + i);
            holder.TeamAFlagSprites.Add(flags[i].Flag);
        }
        for (var i = 0; i < 4; i++)
        {
            holder.TeamBNames.Add(TeamBNames[i]);
            holder.TeamBFlagSprites.Add(flags[10 + i].Flag);
        }
        Host.World.Scenes.LoadAsync(holder.envSceneName[env]);
        Game.WaitForScene(GameTables.Environments[env].SceneName, 30);
        Host.Step(2);
    }

    public MenuGame Game { get; }
    public Ironvale.Engine.Hosts.HeadlessHost Host => Game.Host;
    public World World => Host.World;
    public DTMManagerScript Keeper => DTMManagerScript.Instance ?? throw new InvalidOperationException("No score keeper.");
    public TDMGamePlayHnadlerScript Spawner => World.FindRequired<TDMGamePlayHnadlerScript>();
    public playercontroller Player => Keeper.OwnPlayer.Require<playercontroller>();
    public SoundHandlerScript Board => SoundHandlerScript.Insatnce!;

    public List<PlayerCompanionHandlerScript> Companions() => [.. World.FindAll<PlayerCompanionHandlerScript>().Where(c => !c.IsDead)];

    public List<TDM_EnemyController> TeamB() => [.. World.FindAll<TDM_EnemyController>().Where(c => !c.IsDead)];

    public string Text(string name) => Game.TextOf(name);

    /// <summary>How many of the clips in <paramref name="cue"/> were played since <paramref name="from"/>.</summary>
    public int PlayedSince(int from, IEnumerable<SoundClip> cue)
    {
        var set = cue.ToHashSet();
        return Host.Audio.Played.Skip(from).Count(p => set.Contains(p.Clip));
    }

    public int PlayedCount => Host.Audio.Played.Count;

    /// <summary>Every soldier stands still: the brains are off, so a test decides who hits whom.</summary>
    public void Freeze()
    {
        foreach (var b in World.FindAll<SoldierBrain>())
            b.Enabled = false;
    }

    /// <summary>A soldier's bullet from member <paramref name="shooterID"/> on <paramref name="victim"/>'s body, as the kit's bullet delivers it.</summary>
    public static void SoldierShot(TeamMember victim, int shooterID, float damage, bool head = false)
    {
        var part = victim.Owner.SelfAndDescendants().First(o => o.Tag == (head ? Combat.HitTags.Headshot : Combat.HitTags.HitBox));
        part.SendMessage("RecordhitByEnemyID", shooterID);
        part.SendMessage(Combat.IHealth.DamageMessage, damage);
    }

    /// <summary>The player's hit on <paramref name="victim"/>: damage with no shooter reported, as the player's ray delivers it.</summary>
    public static void PlayerShot(TeamMember victim, float damage, bool head = false)
    {
        var part = victim.Owner.SelfAndDescendants().First(o => o.Tag == (head ? Combat.HitTags.Headshot : Combat.HitTags.HitBox));
        part.SendMessage(Combat.IHealth.DamageMessage, damage);
    }

    public void Dispose() => Game.Dispose();
}
