/// <summary>Points the advertising singleton at this screen's menu component, so an earned reward is paid here.</summary>
/// <remarks>The advertising component of an earlier screen may still be the program-wide one (a later copy destroys
/// itself); its menu reference would then name a menu of a screen already gone. This runs once, before its first frame,
/// after every component of the screen has woken.</remarks>
public class EnlaceRecompensa : Component
{
    /// The menu component whose coins control starts the rewarded flow on this screen.
    public UiManagerZOVE? uiManagerZOVE;

    /// Hands the menu component to the program-wide advertising component.
    protected override void BeforeFirstFrame()
    {
        if (AdsManager.singletonAds is { } ads && uiManagerZOVE is not null) ads.uiManagerZOVE = uiManagerZOVE;
    }
}
