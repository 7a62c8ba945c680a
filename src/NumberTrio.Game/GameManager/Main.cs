using NumberTrio.Engine.Scene;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// The start-up component. It lives on a node of its own outside every scene, so that it outlasts
/// the splash and drives the clock for the whole run. Creating it brings the services up in their
/// fixed order; from then on it steps the clock and the delayed calls of the services every frame.
/// </summary>
public sealed class Main : Behaviour
{
    public const string KEY_DATA = "data";

    /// <summary>
    /// Why the start-up sequence failed, or null. The stage may be told to log and carry on after
    /// errors in behaviours; a game without its tables must not, so the host checks this.
    /// </summary>
    public Exception? StartupError { get; private set; }

    /// <summary>Runs the start-up sequence when the node is first active in a stage.</summary>
    protected override void Awake()
    {
        try
        {
            StartUp();
        }
        catch (Exception e)
        {
            StartupError = e;
            throw;
        }
    }

    private void StartUp()
    {
        InitializeGameConfig();
        Configs.LoadConfig();
        GM.GetInstance().Init();
        AchiveData.Initialize();
        TaskData.Initialize();
        // Asks the profile whether the player is new, so it follows the profile.
        LoginData.Initialize();
        GlobalTimer.Initialize();
        AdsManager.Initialize();
    }

    /// <summary>When first shown: marks that the game has run on this store.</summary>
    protected override void Start()
    {
        if (!Services.Store.HasKey(KEY_DATA)) Services.Store.SetInt(KEY_DATA, 0);
    }

    public void InitializeGameConfig()
    {
        Stage.TargetFrameRate = 60;
        Stage.Input.MultiTouch = false;
    }

    /// <summary>The clock counts real play time, so it runs on unscaled time.</summary>
    protected override void Update(float deltaTime) => GlobalTimer.GetInstance().Update(Stage.UnscaledDeltaTime);
}
