using System.Text;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>One mission of the list: the text shown, the target and the kind of event it counts.</summary>
public struct MissionDetail
{
    public string missionDescription;
    public int missionCount;
    public MissionTypes missionType;
    /// <summary>False for an entry of the list that could not be read; it is never handed out.</summary>
    public bool valid;
}

/// <summary>
/// The three active missions, on "Player": handed out in a fixed rotation from the "MissionsList" text,
/// counted per kind of event, announced on the HUD when done and remembered in the preference store.
/// </summary>
public class MissionsControllerCS : Behaviour
{
    public const string ListResource = "MissionsList";
    public const string NextMissionKey = "NextMissionIndex";
    public const string ActiveMissionKey = "ActiveMission_";

    /// <summary>The text resource the list is read from.</summary>
    public string listResource = ListResource;

    public MenuScriptCS? hMenuScriptCS;
    public HUDControllerCS? hHUDControllerCS;
    public NGUIMenuScript? hNGUIMenuScript;
    public NGUIHUDScript? hNGUIHUDScript;
    public InGameScriptCS hInGameScriptCS = null!;

    public MissionDetail[] missions = [];
    public int iActiveMissionCount = 3;
    public int[] iActiveMissions = new int[3];
    public int iNextMission;
    public int iTotalMissionCount;
    public int[] missionsProgress = new int[7];

    // set once a list was read; without one, reports count nothing
    private bool _hasList;
    private readonly StringBuilder _text = new(256);

    protected override void OnStart()
    {
        iActiveMissionCount = 3;
        missionsProgress = new int[Enum.GetValues<MissionTypes>().Length];
        iActiveMissions = new int[iActiveMissionCount];

        if (Prefs.HasKey(NextMissionKey)) iNextMission = Prefs.GetInt(NextMissionKey);
        else
        {
            iNextMission = 0;
            Prefs.SetInt(NextMissionKey, 0);
        }

        hInGameScriptCS = SceneObject.GetRequired<InGameScriptCS>();
        if (hInGameScriptCS.isCustomMenuEnabled())
        {
            hMenuScriptCS = SceneLookup.Required("MenuGroup").GetRequired<MenuScriptCS>();
            hHUDControllerCS = SceneLookup.Required("HUDMainGroup").GetRequired<HUDControllerCS>();
        }
        else
        {
            hNGUIMenuScript = SceneLookup.Required("UI Root (2D)").GetRequired<NGUIMenuScript>();
            hNGUIHUDScript = hNGUIMenuScript.hNGUIHUDScript
                ?? SceneLookup.Required("UI Root (2D)/Camera/Anchor/HUDGroup").GetRequired<NGUIHUDScript>();
        }

        var entries = ProgressList.Parse<MissionTypes>(TextResources.Load(listResource), listResource);
        missions = new MissionDetail[entries.Count];
        for (var i = 0; i < entries.Count; i++)
            missions[i] = new MissionDetail
            {
                missionDescription = entries[i].Description,
                missionCount = entries[i].Count,
                missionType = (MissionTypes)entries[i].Type,
                valid = entries[i].Valid,
            };
        iTotalMissionCount = missions.Length;
        if (!Array.Exists(missions, m => m.valid))
        {
            Log.Warning("No missions found in file");
            Enabled = false;
            Prefs.Flush();
            return;
        }
        _hasList = true;

        // (a spoilt entry in range is passed over when its turn comes)
        if (iNextMission < 0 || iNextMission >= iTotalMissionCount)
        {
            Log.Warning($"{NextMissionKey} {iNextMission} is not a mission of today's list of {iTotalMissionCount}; the rotation starts again at 0");
            iNextMission = 0;
            Prefs.SetInt(NextMissionKey, 0);
        }

        for (var n = 0; n < iActiveMissionCount; n++)
        {
            var key = ActiveMissionKey + n;
            if (Prefs.HasKey(key))
            {
                var stored = Prefs.GetInt(key);
                if (IsUsable(stored))
                {
                    iActiveMissions[n] = stored;
                    continue;
                }
                Log.Warning($"{key} {stored} is not a mission of today's list of {iTotalMissionCount}; the slot takes the next mission");
            }
            iActiveMissions[n] = getNextMission();
            Prefs.SetInt(key, iActiveMissions[n]);
        }

        updateMenuDescriptions();
        Prefs.Flush();
    }

    private bool IsUsable(int index) => index >= 0 && index < iTotalMissionCount && missions[index].valid;

    public void incrementMissionCount(MissionTypes type) => incrementMissionCount(type, 1);

    public void incrementMissionCount(MissionTypes type, int iVal)
    {
        if (!_hasList) return;
        missionsProgress[(int)type] += iVal;
        checkCompletion();
    }

    /// <summary>Completes every active mission whose counter reached its target, then refreshes the menu texts.</summary>
    public void checkCompletion()
    {
        if (!_hasList) return;
        for (var i = 0; i < iActiveMissionCount; i++)
        {
            var m = missions[iActiveMissions[i]];
            if (missionsProgress[(int)m.missionType] >= m.missionCount) markMissionComplete(i);
        }
        updateMenuDescriptions();
    }

    /// <summary>Announces the mission in slot <paramref name="missionIndex"/> as done and gives the slot the next one.</summary>
    public void markMissionComplete(int missionIndex)
    {
        var notice = "DONE!\n" + missions[iActiveMissions[missionIndex]].missionDescription;
        var routine = hInGameScriptCS.isCustomMenuEnabled()
            ? hHUDControllerCS!.displayMissionDescriptionDropDown(notice)
            : hNGUIHUDScript!.displayMissionDescriptionDropDown(notice);
        StartRoutine(routine);
        SceneObject.Runtime.System<RunOutcome>().MissionsCompleted++;

        iActiveMissions[missionIndex] = getNextMission();
        missionsProgress[(int)missions[iActiveMissions[missionIndex]].missionType] = 0;
        Prefs.SetInt(ActiveMissionKey + missionIndex, iActiveMissions[missionIndex]);
        // saved with the rotation's index, so a program that is stopped now still finds the two agreeing
        Prefs.Flush();
        updateMenuDescriptions();
    }

    /// <summary>The next mission of the rotation (entries of the list that could not be read are passed over).</summary>
    public int getNextMission()
    {
        var r = iNextMission;
        Advance();
        // a spoilt entry is never handed out; there is at least one good one
        for (var guard = 0; !missions[r].valid && guard < iTotalMissionCount; guard++)
        {
            r = iNextMission;
            Advance();
        }
        Prefs.SetInt(NextMissionKey, iNextMission);
        Prefs.Flush();
        return r;
    }

    private void Advance()
    {
        iNextMission++;
        if (iNextMission >= iTotalMissionCount) iNextMission = 0;
    }

    // the menus' text fell behind the counters while the car was driving
    private bool _menuTextBehind;

    protected override void OnFrameStep()
    {
        if (_menuTextBehind && !hInGameScriptCS.m_IsGameRunning) updateMenuDescriptions();
    }

    /// <summary>
    /// The three mission lines with their progress, for the pause and missions menus. While the car drives no
    /// menu shows them, so the text is made once the run stops (a pause, the end) rather than at every
    /// tenth-of-a-second report.
    /// </summary>
    public void updateMenuDescriptions()
    {
        if (hInGameScriptCS.m_IsGameRunning)
        {
            _menuTextBehind = true;
            return;
        }
        _menuTextBehind = false;
        var text = MenuText();
        if (hInGameScriptCS.isCustomMenuEnabled())
        {
            hMenuScriptCS!.updatePauseMenuMissions(text);
            hMenuScriptCS.updateMissionsMenuMissions(text);
        }
        else
        {
            hNGUIMenuScript!.updatePauseMenuMissions(text);
            hNGUIMenuScript.updateMissionsMenuMissions(text);
        }
    }

    // the text only changes when a counter or a slot does; keep the last one so a report that changes
    // nothing shown does not build a new string
    private string _lastText = "";

    private string MenuText()
    {
        _text.Clear();
        for (var i = 0; i < iActiveMissionCount; i++)
        {
            var m = missions[iActiveMissions[i]];
            _text.Append(i + 1).Append(". ").Append(m.missionDescription)
                .Append("\n (").Append(missionsProgress[(int)m.missionType]).Append('/').Append(m.missionCount).Append(")\n\n");
        }
        if (!_text.Equals(_lastText.AsSpan())) _lastText = _text.ToString();
        return _lastText;
    }
}
