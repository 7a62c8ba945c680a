using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Progression;

/// <summary>
/// Registers the progression templates: the pages the main scene opens by name and the dialogs
/// they (and the level-up) open.
/// </summary>
public static class ProgressionPrefabs
{
    public static void Register(TemplateLibrary templates)
    {
        templates.Register(Achive.PREFAB, ProgressLayouts.AchivePage);
        templates.Register(Task.PREFAB, ProgressLayouts.TaskPage);
        templates.Register(Activity.PREFAB, SignInLayouts.Activity);
        templates.Register(Activity.PREFAB_AWARDS, SignInLayouts.Awards);
        templates.Register(Skin.PREFAB, SkinLayouts.SkinPage);
        templates.Register(SkinUnLock.PREFAB, SkinLayouts.SkinBuy);
        templates.Register(LevelUp.PREFAB, LevelUpLayout.Build);
        templates.Register(Shop.PREFAB, ShopLayout.Build);
        templates.Register(Stats.PREFAB, StatsLayout.Build);
    }
}
