namespace NumberTrio.Game.GameManager;

/// <summary>Brings every process-wide singleton and table back to its first-start state, for tests.</summary>
internal static class GameServices
{
    internal static void ResetAll()
    {
        Configs.ResetForTests();
        GlobalEventHandle.ResetForTests();
        GM.ResetForTests();
        AchiveData.ResetForTests();
        TaskData.ResetForTests();
        LoginData.ResetForTests();
        AudioManager.ResetForTests();
        Utils.Language.ResetForTests();
        Frontend.AccessibilitySettings.ResetForTests();
        PlayStats.ResetForTests();
    }
}
