/*
 * Checks the static event hub: how raising, attaching, detaching and holding decide which handlers
 * hear an event, and in what order. Nearly every test attaches handlers that append a line to
 * m_calls, raises events through the matching Emit methods and compares the whole list, so order,
 * count and arguments are checked together. xUnit builds a new instance per test, so m_calls
 * starts empty, but the hub is static and several tests leave their handlers attached. The tests
 * therefore rely on the hub having no listeners when each begins.
 */
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests;

public sealed class GlobalEventHandleTests : TestGame
{
    private readonly List<string> m_calls = new();

    [Fact]
    public void Emitting_with_no_subscriber_does_nothing()
    {
        // Every event, raised with nobody listening, then once more with one listener each: the bare
        // raises throw nothing and leave nothing behind for the listener to receive.
        Emit();
        var heard = 0;
        GlobalEventHandle.GetDiamondHandle += (_, _) => heard++;
        GlobalEventHandle.DoGoHome += () => heard++;
        GlobalEventHandle.OnRefreshMaxScoreHandle += _ => heard++;
        Assert.Equal(0, heard);
        Emit();
        // Emit raises each of the three events once, so 3 means one call per listener.
        Assert.Equal(3, heard);
    }

    private static void Emit()
    {
        GlobalEventHandle.EmitGetDiamondHandle(5, true);
        GlobalEventHandle.EmitConsumeDiamondHandle(5);
        GlobalEventHandle.EmitAddExpHandle(true);
        GlobalEventHandle.EmitDoClickBottom();
        GlobalEventHandle.EmitDoGoHome();
        GlobalEventHandle.EmitDoUseProps(false, []);
        GlobalEventHandle.EmitAdsHandle("09:59", false);
        GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
        GlobalEventHandle.EmitDoRefreshCheckPoint(301);
        GlobalEventHandle.EmitRefreshTaskHandle(100101);
        GlobalEventHandle.EmitRefreshAchiveHandle(1);
        GlobalEventHandle.EmitRefreshMaxScoreHandle(["1", "2", "3"]);
        GlobalEventHandle.EmitDoTransiformSkin();
    }

    /// <summary>
    /// News held for a step comes out in order when the outermost hold ends, navigation is never held,
    /// and a handler that throws neither silences the others nor loses its fault.
    /// </summary>
    [Fact]
    public void Held_news_is_raised_in_order_after_the_step_and_a_throwing_handler_silences_nobody()
    {
        GlobalEventHandle.AddExpHandle += up => m_calls.Add($"exp {up}");
        GlobalEventHandle.AddExpHandle += _ => throw new InvalidOperationException("level-up dialog");
        GlobalEventHandle.GetDiamondHandle += (n, _) => m_calls.Add($"gem {n}");
        GlobalEventHandle.OnClickPageButtonHandle += (n, _) => m_calls.Add($"page {n}");
        // Two holds are nested. The inner one ends with the using block, which must release
        // nothing because this outer one is still open.
        var outer = GlobalEventHandle.Hold();
        using (GlobalEventHandle.Hold())
        {
            GlobalEventHandle.EmitAddExpHandle(true);
            GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
        }
        // Raised between the two ends: it must still queue, which shows the inner end did not lift
        // the hold.
        GlobalEventHandle.EmitGetDiamondHandle(5, false);
        Assert.Equal(["page main"], m_calls);
        // Ending the outer hold delivers the queue: "exp True" is recorded, the second handler
        // throws, "gem 5" is still delivered, and only then does the exception surface.
        // Assert.Throws wants this exact type, so a wrapping exception would fail.
        Assert.Throws<InvalidOperationException>(outer.Dispose);
        Assert.Equal(["page main", "exp True", "gem 5"], m_calls);

        // A delivery that ended in an exception must not leave the hub holding, so this event
        // arrives at once.
        GlobalEventHandle.EmitGetDiamondHandle(7, false);
        Assert.Equal("gem 7", m_calls[^1]);
    }

    [Fact]
    public void Handlers_run_in_order_of_attachment_with_the_arguments()
    {
        GlobalEventHandle.OnClickPageButtonHandle += (n, v) => m_calls.Add($"a {n} {v}");
        GlobalEventHandle.OnClickPageButtonHandle += (n, v) => m_calls.Add($"b {n} {v}");

        GlobalEventHandle.EmitClickPageButtonHandle("Game03", 30005);

        Assert.Equal(["a Game03 30005", "b Game03 30005"], m_calls);
    }

    [Fact]
    public void A_handler_attached_twice_runs_twice_and_one_removal_takes_one()
    {
        void OnHome() => m_calls.Add("home");
        GlobalEventHandle.DoGoHome += OnHome;
        GlobalEventHandle.DoGoHome += OnHome;
        GlobalEventHandle.EmitDoGoHome();
        GlobalEventHandle.DoGoHome -= OnHome;
        GlobalEventHandle.EmitDoGoHome();
        // The first removal takes the last attachment, and the second finds nothing and must be
        // harmless. The three emits thus give two calls, one and none.
        GlobalEventHandle.DoGoHome -= OnHome;
        GlobalEventHandle.DoGoHome -= OnHome;
        GlobalEventHandle.EmitDoGoHome();

        Assert.Equal(["home", "home", "home"], m_calls);
    }

    [Fact]
    public void A_handler_detached_by_an_earlier_one_during_the_emit_is_not_called()
    {
        void Second(int id) => m_calls.Add($"second {id}");
        void Third(int id) => m_calls.Add($"third {id}");
        GlobalEventHandle.OnRefreshTaskHandle += id =>
        {
            m_calls.Add($"first {id}");
            // Invoking a plain multicast delegate runs the list as it stood at the start, so
            // Second would still be called with 7. The expected list needs the hub to notice the
            // removal in mid-emit. During the emit of 8 this line removes nothing.
            GlobalEventHandle.OnRefreshTaskHandle -= Second;
        };
        GlobalEventHandle.OnRefreshTaskHandle += Second;
        GlobalEventHandle.OnRefreshTaskHandle += Third;

        GlobalEventHandle.EmitRefreshTaskHandle(7);
        GlobalEventHandle.EmitRefreshTaskHandle(8);

        Assert.Equal(["first 7", "third 7", "first 8", "third 8"], m_calls);
    }

    [Fact]
    public void A_handler_that_detaches_itself_or_attaches_another_leaves_the_emit_intact()
    {
        void Late(bool up) => m_calls.Add($"late {up}");
        void Once(bool up)
        {
            m_calls.Add($"once {up}");
            GlobalEventHandle.AddExpHandle -= Once;
            // Late joins while False is being delivered and must not hear it. It first hears True,
            // after the steady handler that was attached before it.
            GlobalEventHandle.AddExpHandle += Late;
        }
        GlobalEventHandle.AddExpHandle += Once;
        GlobalEventHandle.AddExpHandle += up => m_calls.Add($"steady {up}");

        GlobalEventHandle.EmitAddExpHandle(false);
        GlobalEventHandle.EmitAddExpHandle(true);

        Assert.Equal(["once False", "steady False", "steady True", "late True"], m_calls);
    }

    [Fact]
    public void After_a_subscriber_leaves_only_the_others_are_reached()
    {
        void Gone(string t, bool end) => m_calls.Add("gone");
        GlobalEventHandle.AdsHandle += Gone;
        GlobalEventHandle.AdsHandle += (t, end) => m_calls.Add($"{t} {end}");
        // Gone is a named local function because removal needs an equal delegate, which a second
        // lambda would not give.
        GlobalEventHandle.AdsHandle -= Gone;

        GlobalEventHandle.EmitAdsHandle("00:01", true);

        Assert.Equal(["00:01 True"], m_calls);
    }
}
