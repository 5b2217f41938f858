using System.Text;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>One achievement of the list.</summary>
public struct GlobalAchievementDetail
{
    public string achievementDescription;
    public int achievementCount;
    public GlobalAchievementTypes achievementType;
    public bool achievementComplete;
    /// <summary>False for an entry of the list that could not be read; it is neither counted nor shown.</summary>
    public bool valid;
}

/// <summary>
/// The long-term goals, on "Player": read from the "GlobalAchievementsList" text, counted per kind of
/// event, kept in the preference store from run to run, and done for good once reached.
/// </summary>
public class GlobalAchievementControllerCS : Behaviour
{
    public const string ListResource = "GlobalAchievementsList";
    public const string ProgressKey = "GlobalAchievement_";

    /// <summary>The text resource the list is read from.</summary>
    public string listResource = ListResource;

    public MenuScriptCS? hMenuScriptCS;
    public NGUIMenuScript? hNGUIMenuScript;
    public InGameScriptCS hInGameScriptCS = null!;
    public int iTotalAchievementsCount;
    public GlobalAchievementDetail[] achievements = [];
    public int[] achievementsProgress = new int[7];

    private string[] _keys = [];
    private bool _hasList;

    protected override void OnStart()
    {
        achievementsProgress = new int[Enum.GetValues<GlobalAchievementTypes>().Length];
        hInGameScriptCS = SceneObject.GetRequired<InGameScriptCS>();
        if (hInGameScriptCS.customMenuEnabled) hMenuScriptCS = SceneLookup.Required("MenuGroup").GetRequired<MenuScriptCS>();
        else hNGUIMenuScript = SceneLookup.Required("UI Root (2D)").GetRequired<NGUIMenuScript>();

        var entries = ProgressList.Parse<GlobalAchievementTypes>(TextResources.Load(listResource), listResource);
        iTotalAchievementsCount = entries.Count;
        if (!entries.Exists(e => e.Valid))
        {
            Log.Warning("No achievements found in file");
            Enabled = false;
            Prefs.Flush();
            return;
        }
        _hasList = true;

        achievements = new GlobalAchievementDetail[entries.Count];
        _keys = new string[entries.Count];
        // Achievements of one kind share one counter. It starts from the furthest progress stored by one
        // still under way, so loading never lowers what an unfinished achievement had reached (a finished
        // one keeps the value it had when it was done, which may well be lower).
        var fromUnfinished = new bool[achievementsProgress.Length];
        for (var k = 0; k < entries.Count; k++)
        {
            var e = entries[k];
            _keys[k] = ProgressKey + k;
            achievements[k] = new GlobalAchievementDetail
            {
                achievementDescription = e.Description,
                achievementCount = e.Count,
                achievementType = (GlobalAchievementTypes)e.Type,
                achievementComplete = false,
                valid = e.Valid,
            };
            if (!e.Valid) continue;
            var stored = 0;
            // only progress read back can finish an achievement: one with nothing stored yet is under way,
            // even with a target of 0, until its first report
            var done = false;
            if (!Prefs.HasKey(_keys[k])) Prefs.SetInt(_keys[k], 0);
            else
            {
                stored = Prefs.GetInt(_keys[k]);
                if (stored < 0)
                {
                    Log.Warning($"{_keys[k]} holds {stored}; progress is counted from 0");
                    stored = 0;
                    Prefs.SetInt(_keys[k], 0);
                }
                done = e.Count <= stored;
            }
            achievements[k].achievementComplete = done;
            ref var counter = ref achievementsProgress[e.Type];
            if (!done && !fromUnfinished[e.Type])
            {
                counter = stored;
                fromUnfinished[e.Type] = true;
            }
            else if (!done || !fromUnfinished[e.Type]) counter = Math.Max(counter, stored);
        }

        updateMenuDescription();
        Prefs.Flush();
    }

    public void incrementAchievementCount(GlobalAchievementTypes type) => incrementAchievementCount(type, 1);

    public void incrementAchievementCount(GlobalAchievementTypes type, int iVal)
    {
        if (!_hasList) return;
        achievementsProgress[(int)type] += iVal;
        checkCompletion(type);
    }

    /// <summary>Updates completion and stored progress of every unfinished achievement of that kind.</summary>
    public void checkCompletion(GlobalAchievementTypes achievementType)
    {
        if (!_hasList) return;
        var counter = achievementsProgress[(int)achievementType];
        for (var k = 0; k < achievements.Length; k++)
        {
            ref var a = ref achievements[k];
            if (!a.valid || a.achievementComplete || a.achievementType != achievementType) continue;
            if (counter >= a.achievementCount)
            {
                a.achievementComplete = true;
                SceneObject.Runtime.System<RunOutcome>().AchievementsCompleted++;
            }
            Prefs.SetInt(_keys[k], counter);
        }
    }

    /// <summary>The list with each achievement's progress or "(Done)", for the achievements menu (built at start-up).</summary>
    public void updateMenuDescription()
    {
        var text = new StringBuilder();
        var shown = 0;
        foreach (var a in achievements)
        {
            if (!a.valid) continue;
            text.Append(++shown).Append(". ").Append(a.achievementDescription);
            if (a.achievementComplete) text.Append(" (Done) \n");
            else text.Append(" (").Append(achievementsProgress[(int)a.achievementType]).Append('/').Append(a.achievementCount).Append(") \n");
        }
        if (hInGameScriptCS.customMenuEnabled) hMenuScriptCS!.updateAchievementsMenuDescription(text.ToString());
        else hNGUIMenuScript!.updateAchievementsMenuDescription(text.ToString());
    }
}
