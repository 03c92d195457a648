using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Player;
using Ironvale.Game.Save;

namespace Ironvale.Game.Missions;

/// <summary>
/// Judges a level's stars at the moment it is won (the last kill, or reaching its end), so neither the
/// pause before the panel nor a closing scene counts; when the complete panel comes up it lights the
/// stars, shows their rules and keeps the best.
/// </summary>
public sealed class LevelStarsScript : Behaviour
{
    public playercontroller player = null!;
    public int parSeconds;

    /// <summary>The complete panel.</summary>
    public SceneObject panel = null!;
    public List<Image> starImages = [];
    public List<Text> ruleTM = [];
    public Text? bestTM;

    private readonly List<LevelEndTrigger> ends = [];
    private readonly List<Env_1Level10EndDetectorScript> closingEnds = [];
    private bool shown;
    private float healthAtWin;
    private int secondsAtWin;

    public bool Decided { get; private set; }

    /// <summary>The stars of this finish, once the panel is up.</summary>
    public bool[] Won { get; private set; } = [];

    protected override void OnStarted()
    {
        ends.AddRange(World.FindAll<LevelEndTrigger>());
        closingEnds.AddRange(World.FindAll<Env_1Level10EndDetectorScript>());
    }

    protected override void OnFrame()
    {
        if (!Decided && IsWon())
            Decide();
        if (shown || !panel.ActiveInHierarchy)
            return;
        shown = true;
        if (!Decided)
            Decide();
        Show();
    }

    private bool IsWon() =>
        LevelPlacemenetManager.Instance is { isCompleted: true } || ends.Any(e => e.isOnce) || closingEnds.Any(e => e.isOnce);

    private void Decide()
    {
        Decided = true;
        healthAtWin = player.hitpoints;
        var manager = GameManagerScript.Instance;
        secondsAtWin = manager is null ? 0 : (int)Math.Max(0, Time.Time - manager.missionStartedAt);
    }

    private void Show()
    {
        var holder = World.FindRequired<MMStatsHolder>();
        Won = LevelStars.For(healthAtWin, player.maxhitpoints, secondsAtWin, parSeconds);
        var rules = LevelStars.Rules(parSeconds);
        for (var i = 0; i < starImages.Count; i++)
            starImages[i].Tint = Won[i] ? LevelStars.Earned : LevelStars.Missed;
        for (var i = 0; i < ruleTM.Count; i++)
        {
            LocalizedText.Set(ruleTM[i], rules[i].Key, rules[i].Args);
            ruleTM[i].Color = Won[i] ? LevelStars.Earned : new Color32(150, 160, 172);
        }
        var best = LevelStars.Keep(Save, holder.selectedEnvID, holder.selectedLevelID, Won.Count(w => w));
        if (bestTM is not null)
            LocalizedText.Set(bestTM, "Best: {0} of {1}", best, LevelStars.Max);
    }
}
