using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The solo level selection: environments with their locks, the levels unlocked so far, and the load of
/// the chosen environment's scene behind a loading bar.
/// </summary>
public sealed class LevelSelectionHandler : Behaviour
{
    private MMStatsHolder msh = null!;

    public List<Button> btnLevels = [];
    public List<SceneObject> btnLocks = [];
    public List<SceneObject> isSelectedLevels = [];
    public List<Text> levelDesText = [];
    public List<SceneObject> envHighter = [];
    public List<Image> EnvCheck = [];
    public List<Picture> checksSprites = [];
    public List<string> envName = [];
    public List<string> envDescription = [];
    public List<Button> btnEnv = [];

    /// <summary>Three star pictures per level button, in level order: lit for the best stars won on it.</summary>
    public List<Image> levelStarImages = [];

    /// <summary>The shine effect of each environment button.</summary>
    public List<SceneObject> envShine = [];

    public List<SceneObject> envLocks = [];
    public Text envText = null!;
    public SceneObject loadingScreen = null!;
    public Image loadingBar = null!;
    public List<string> soloModeEnvTags = [];
    public List<string> soloEnvStatusTag = [];
    private SceneLoad? asyncLoadLevel;

    protected override void OnEnabled()
    {
        if (Save.GetInt(SaveKeys.EnvOpen(1)) == 1)
            OpenEnvironment(0);
        if (Save.GetInt(SaveKeys.EnvLevels(1)) >= 5)
            OpenEnvironment(1);
        if (Save.GetInt(SaveKeys.EnvLevels(2)) >= 5)
            OpenEnvironment(2);
        msh = World.FindRequired<MMStatsHolder>();
        // Coming back (from the details panel, or later in the session) keeps the environment chosen
        // before, as long as it is open; otherwise the first one.
        var env = msh.selectedEnvID;
        OnEnvClickByID(env >= 0 && env < btnEnv.Count && btnEnv[env].Interactable ? env : 0);
    }

    protected override void OnDisabled() => LockAllLevels();

    private void OpenEnvironment(int index)
    {
        btnEnv[index].Interactable = true;
        envLocks[index].SetActive(false);
    }

    public void OnEnvClickByID(int env_ID)
    {
        // The shine always marks the first environment, whichever one was clicked.
        for (var i = 0; i < envShine.Count; i++)
            envShine[i].SetActive(i == 0);
        SoundHandlerScript.Insatnce!.BtnClickSFX(1);
        // One environment is marked at a time.
        for (var i = 0; i < envHighter.Count; i++)
        {
            envHighter[i].SetActive(i == env_ID);
            EnvCheck[i].Picture = checksSprites[i == env_ID ? 1 : 0];
        }
        LocalizedText.Set(envText, envDescription[env_ID]);
        foreach (var t in levelDesText)
            t.Value = envName[env_ID];
        msh.selectedEnvID = env_ID;
        switch (msh.selectedMode)
        {
            case 0:
                var key = soloModeEnvTags[env_ID];
                var progress = Save.GetInt(key);
                Log.Info("Solo Mode");
                Log.Info(progress.ToString(CultureInfo.InvariantCulture) + " ENV_id  " + env_ID.ToString(CultureInfo.InvariantCulture));
                UnlockLevels(key);
                HighlightLevel(progress);
                ShowStars(env_ID);
                break;
            case 1:
                Log.Info("Squard Mode");
                break;
        }
    }

    private void ShowStars(int env)
    {
        for (var i = 0; i < levelStarImages.Count; i++)
        {
            var level = i / LevelStars.Max;
            levelStarImages[i].Tint = i % LevelStars.Max < LevelStars.Best(Save, env, level) ? LevelStars.Earned : LevelStars.Missed;
        }
    }

    private void LockAllLevels()
    {
        foreach (var b in btnLevels)
            b.Interactable = false;
        foreach (var l in btnLocks)
            l.SetActive(true);
    }

    private void UnlockLevels(string key)
    {
        LockAllLevels();
        var value = Save.GetInt(key);
        Log.Info("Env_Tag :" + key + " " + value.ToString(CultureInfo.InvariantCulture));
        // A finished environment's progress is one past its last level: stop at the last button.
        var open = Math.Min(value, btnLevels.Count);
        for (var i = 0; i < open; i++)
        {
            btnLevels[i].Interactable = true;
            btnLocks[i].SetActive(false);
        }
    }

    private void HighlightLevel(int progress)
    {
        foreach (var mark in isSelectedLevels)
            mark.SetActive(false);
        var level = Math.Clamp(progress, 1, isSelectedLevels.Count) - 1;
        if (progress > 0)
            isSelectedLevels[level].SetActive(true);
        msh.selectedLevelID = level;
    }

    /// <summary>A level is playable exactly when its button is unlocked.</summary>
    private bool IsPlayable(int levelID) => levelID >= 0 && levelID < btnLevels.Count && btnLevels[levelID].Interactable;

    public void BtnOnLevelClick(int levelID)
    {
        if (!IsPlayable(levelID))
            return;
        msh.selectedLevelID = levelID;
        SoundHandlerScript.Insatnce!.BtnClickSFX(2);
        foreach (var mark in isSelectedLevels)
            mark.SetActive(false);
        isSelectedLevels[levelID].SetActive(true);
        TriggerGameplyaScene();
    }

    /// <summary>Loads the chosen environment at the chosen level; returns false (and loads nothing) for a locked level.</summary>
    public bool TriggerGameplyaScene()
    {
        if (!IsPlayable(msh.selectedLevelID))
        {
            Log.Warning("Level " + (msh.selectedLevelID + 1).ToString(CultureInfo.InvariantCulture) + " is locked");
            return false;
        }
        StartTask(LoadLevel(msh.envSceneName[msh.selectedEnvID]), nameof(LoadLevel));
        return true;
    }

    private IEnumerable<Wait?> LoadLevel(string sceneName)
    {
        loadingScreen.SetActive(true);
        asyncLoadLevel = World.Scenes.LoadAsync(sceneName);
        while (!asyncLoadLevel.IsDone)
        {
            loadingBar.FillAmount = asyncLoadLevel.Progress / 0.9f;
            yield return null;
        }
    }

    public void SetEnvStatus()
    {
        for (var i = 0; i < btnEnv.Count; i++)
        {
            if (Save.GetInt(soloEnvStatusTag[i]) != 0)
                OpenEnvironment(i);
        }
    }
}
