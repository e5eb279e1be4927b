/*
 * Checks that the Callback delegate types combine and subtract like ordinary multicast delegates,
 * with zero to three arguments.
 */
using Vek;

namespace Zarvo.Game.Tests.Lib;

public class CallbackTests
{
    [Fact]
    public void Combined_targets_run_once_each_in_the_order_added()
    {
        var calls = new List<string>();
        Callback a = () => calls.Add("a");
        Callback b = () => calls.Add("b");
        Callback<int> one = n => calls.Add("one " + n);
        Callback<int, string> two = (n, s) => calls.Add("two " + n + s);
        Callback<int, string, bool> three = (n, s, f) => calls.Add("three " + n + s + f);

        var none = (Callback?)null;
        var all = none + a + b + a;
        all!();
        (one + one)(1);
        (two + two)(2, "x");
        (three + three)(3, "y", true);

        Assert.Equal(new[] { "a", "b", "a", "one 1", "one 1", "two 2x", "two 2x", "three 3yTrue", "three 3yTrue" }, calls);
        // Subtraction removes the last match: a, b, a becomes a, b, then a, then null, as an empty
        // delegate is null.
        Assert.Null(all - a - b - a);
    }
}
