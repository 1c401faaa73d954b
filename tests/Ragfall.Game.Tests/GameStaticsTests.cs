/*
 * Checks that GameStatics.Reset restores the value-type statics of the game assembly. Reflection
 * finds the fields, so a newly added one is covered without editing a list. The test records their
 * values after one reset, changes each, resets again and compares.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class GameStaticsTests
{
    // Every static the game writes to: plain fields and the hidden fields behind static properties.
    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral);

    /// <summary>
    /// Must return something unequal to its input, or the later comparison proves nothing. An
    /// unlisted type throws, so a new kind of static cannot slip by untested.
    /// </summary>
    private static object Changed(FieldInfo field, object? value) => value switch
    {
        bool b => !b,
        int i => i + 7,
        float x => x + 1.5f,
        Vector3 v => v + Vector3.One,
        _ => throw new InvalidOperationException($"{field.DeclaringType!.Name}.{field.Name}: teach this test how to change a {field.FieldType.Name}"),
    };

    [Fact]
    public void Starting_over_puts_every_value_static_back_as_a_fresh_process_has_it()
    {
        GameStatics.Reset();
        var values = MutableStatics().Where(f => f.FieldType.IsValueType).ToList();
        Assert.NotEmpty(values);
        var fresh = values.ToDictionary(f => f, f => f.GetValue(null));
        try
        {
            foreach (var f in values) f.SetValue(null, Changed(f, fresh[f]));
            GameStatics.Reset();
            foreach (var f in values)
                Assert.True(Equals(fresh[f], f.GetValue(null)), $"{f.DeclaringType!.Name}.{f.Name} is still {f.GetValue(null)} after a reset");
        }
        finally
        {
            // Statics outlive the test, so the recorded values go back even when an assertion
            // fails.
            foreach (var f in values) f.SetValue(null, fresh[f]);
        }
    }
}
