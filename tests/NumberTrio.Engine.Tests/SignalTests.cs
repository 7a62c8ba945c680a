/*
 * Pins down that a Signal invokes the listeners it had when Invoke began: one removed midway still
 * runs in that round, and one added midway waits for the next, so handlers may safely edit the
 * list.
 */
namespace NumberTrio.Engine.Tests;

public class SignalTests
{
    [Fact]
    public void Listeners_changed_during_an_invoke_take_effect_from_the_next_one()
    {
        var signal = new Signal();
        var log = new List<string>();
        void B() => log.Add("b");
        void C() => log.Add("c");
        signal.AddListener(() =>
        {
            log.Add("a");
            signal.RemoveListener(B);
            signal.AddListener(C);
        });
        signal.AddListener(B);
        signal.Invoke();
        Assert.Equal(["a", "b"], log);
        log.Clear();
        signal.Invoke();
        Assert.Equal(["a", "c"], log);
        signal.RemoveAllListeners();
        signal.Invoke();
        Assert.Equal(["a", "c"], log);
    }
}
