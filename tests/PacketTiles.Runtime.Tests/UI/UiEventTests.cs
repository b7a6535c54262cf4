/*
 * Checks UiEvent on its own, without a scene: each listener writes to a list, and the content and
 * order of that list show who ran and when.
 */
using PacketTiles.Runtime.Tests.Logging;

namespace PacketTiles.Runtime.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var log = new LogRecorder();
        var calls = new List<string>();
        var onEndEdit = new UiEvent<string>();
        onEndEdit.AddListener(v => calls.Add("first " + v));
        onEndEdit.AddListener(_ => throw new InvalidOperationException("listener broke"));
        onEndEdit.AddListener(v => calls.Add("third " + v));

        // The exception must not come out of Invoke; it ends as a single error in the log.
        onEndEdit.Invoke("13800138000");

        Assert.Equal(["first 13800138000", "third 13800138000"], calls);
        Assert.Equal(LogLevel.Error, Assert.Single(log.About("listener broke")).Level);
    }

    [Fact]
    public void Listeners_changed_during_an_invoke_take_effect_from_the_next_one()
    {
        var calls = new List<string>();
        var onClick = new UiEvent();
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // itself.
        Action once = null!;
        once = () => { calls.Add("once"); onClick.RemoveListener(once); };
        onClick.AddListener(once);
        // In the first Invoke the count is 2 here, so "late" is added but does not run yet. In the
        // second it is 3, so no other is added and "late" runs once.
        onClick.AddListener(() => { calls.Add("always"); if (calls.Count < 3) onClick.AddListener(() => calls.Add("late")); });

        onClick.Invoke();
        onClick.Invoke();
        onClick.RemoveAllListeners();
        onClick.Invoke();

        Assert.Equal(["once", "always", "always", "late"], calls);
    }
}
