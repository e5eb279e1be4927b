/*
 * Uses the error log as the verdict: the tests build templates or call manager methods, then look
 * for errors written meanwhile. The dialog test gets its cases by reflection, so a new public Show
 * method on UIManager is covered without an edit here. ShowMethods lists the methods, Describe
 * turns each into a string row, and the test finds the method again from that string. DefaultFor
 * invents the arguments for the call.
 */
using System.Reflection;
using Zarvo.Engine;
using Zarvo.Game.Tests.Game;

namespace Zarvo.Game.Tests.Shell;

/// <summary>
/// Every template the game registers builds headless, and every dialog the screen manager opens finds its
/// template: a dialog asked for by a name nothing registers fails here, not in front of a player.
/// </summary>
public class TemplateCatalogueTests
{
    [Fact]
    public void Every_registered_template_builds_without_an_error()
    {
        var fixture = new GameFixture();
        var paths = Resources.TemplatePaths.OrderBy(p => p, StringComparer.Ordinal).ToList();
        // Without this an empty catalogue would pass, as the loop would have nothing to check.
        Assert.NotEmpty(paths);
        // Failures are collected rather than asserted at once, so one run reports all the bad
        // templates.
        var failures = new List<string>();
        foreach (var path in paths)
        {
            // The sink keeps growing, so the count taken here lets Skip pick out the errors of
            // this template alone.
            var before = fixture.Sink.TextsAt(LogLevel.Error).Count();
            var built = Resources.Instantiate(path);
            if (built is null) failures.Add(path + ": built nothing");
            else built.Destroy();
            var errors = fixture.Sink.TextsAt(LogLevel.Error).Skip(before).ToList();
            if (errors.Count > 0) failures.Add(path + ": " + string.Join(" | ", errors));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public static TheoryData<string> ShowRows()
    {
        var rows = new TheoryData<string>();
        foreach (var method in ShowMethods()) rows.Add(Describe(method));
        return rows;
    }

    [Theory]
    [MemberData(nameof(ShowRows))]
    public void Every_dialog_the_screen_manager_opens_has_its_template(string row)
    {
        var fixture = new GameFixture();
        fixture.Settle();
        // Single throws if two methods share a description, so overloads of one Show method would
        // fail here.
        var method = ShowMethods().Single(m => Describe(m) == row);
        var arguments = method.GetParameters().Select(DefaultFor).ToArray();
        method.Invoke(fixture.Manager, arguments);
        // Half a second of frames lets work that the call put off reach the log as well.
        fixture.Host.RunSeconds(0.5f);
        var missing = fixture.Sink.TextsAt(LogLevel.Error).Where(e => e.Contains("no template", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, row + ": " + string.Join(" | ", missing));
    }

    /// <summary>The manager's Show… rows; a generic row once for each concrete dialog it accepts.</summary>
    private static IEnumerable<MethodInfo> ShowMethods()
    {
        var methods = typeof(UIManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.Name.StartsWith("Show", StringComparison.Ordinal))
            .OrderBy(m => m.Name, StringComparer.Ordinal);
        foreach (var method in methods)
        {
            if (!method.IsGenericMethodDefinition)
            {
                yield return method;
                continue;
            }
            // Expects exactly one type constraint on the first type parameter. Candidates are the
            // public, top-level, concrete types of the constraint's own assembly, so the views
            // defined in this test project add no rows.
            var constraint = method.GetGenericArguments()[0].GetGenericParameterConstraints().Single();
            var dialogs = constraint.Assembly.GetTypes()
                .Where(t => constraint.IsAssignableFrom(t) && !t.IsAbstract && t.IsPublic)
                .OrderBy(t => t.Name, StringComparer.Ordinal);
            foreach (var dialog in dialogs) yield return method.MakeGenericMethod(dialog);
        }
    }

    private static string Describe(MethodInfo method) =>
        method.IsGenericMethod ? method.Name + "<" + method.GetGenericArguments()[0].Name + ">" : method.Name;

    /// <summary>
    /// A declared default wins. Otherwise strings and ints get fixed values, other value types
    /// their zero value and reference types null, so a Show method must cope with a null object to
    /// pass.
    /// </summary>
    private static object? DefaultFor(ParameterInfo parameter)
    {
        if (parameter.HasDefaultValue) return parameter.DefaultValue;
        var type = parameter.ParameterType;
        if (type == typeof(string)) return "Catalogue";
        if (type == typeof(int)) return 9;
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }
}
