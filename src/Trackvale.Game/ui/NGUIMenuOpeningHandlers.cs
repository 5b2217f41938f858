using static Trackvale.Game.NGUIMenuScript;

namespace Trackvale.Game;

/// <summary>A button that opens another toolkit menu and closes the panel it sits on.</summary>
public abstract class NGUIMenuOpeningHandler : NGUIButtonHandler
{
    public NGUIMenuScript? hNGUIMenuScript;

    /// <summary>The menu this button opens.</summary>
    public abstract NGUIMenus Target { get; }

    protected override void LookUp() => hNGUIMenuScript = FindMenus();

    protected override void Tapped()
    {
        Partner(hNGUIMenuScript).ShowMenu(Target);
        CloseParentPanel();
    }
}

// The nine menu-opening handlers differ only in the menu they open: one table of one-line classes.
public class AchievementsButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.AchievementsMenu; }
public class CostumesButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.ShopCostumes; }
public class IAPButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.ShopIAPs; }
public class InstructionButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.InstructionsMenu; }
public class MissionsButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.MissionsMenu; }
public class PowerupButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.ShopPowerups; }
public class SettingsButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.SettingsMenu; }
public class ShopButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.ShopHome; }
public class UtilitiiesButtonHandler : NGUIMenuOpeningHandler { public override NGUIMenus Target => NGUIMenus.ShopUtilities; }
