using System.Reflection;
using Xunit;
using Zorvat.GameFlow;
using Zorvat.Composition;

namespace Zorvat.Tests.Flow;

public sealed class SeamTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>Every public static hook of the game that can be replaced: a delegate, or an interface it talks to.</summary>
    private static IEnumerable<(string Name, Type Owner, object? Value)> Seams()
    {
        foreach (var type in typeof(GameComposition).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))))
        {
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral && IsHook(f.FieldType)) yield return (type.Name + "." + f.Name, type, f.GetValue(null));
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && p.GetMethod != null && IsHook(p.PropertyType))
                    yield return (type.Name + "." + p.Name, type, p.GetValue(null));
        }
    }

    private static bool IsHook(Type t) => typeof(Delegate).IsAssignableFrom(t) || t.IsInterface;

    private static bool Within(Type? t, Type owner)
    {
        for (; t != null; t = t.DeclaringType)
            if (t == owner) return true;
        return false;
    }

    /// <summary>Unset, or still the neutral answer its own type gives until someone sets it.</summary>
    private static bool IsUnset(object? value, Type owner) => value switch
    {
        null => true,
        Delegate d => d.GetInvocationList().All(x => Within(x.Method.DeclaringType, owner)),
        _ => Within(value.GetType(), owner),
    };

    [Fact]
    public void After_boot_every_seam_is_set_except_the_declared_pending_ones()
    {
        var seams = Seams().ToList();
        Assert.NotEmpty(seams);
        var unset = seams.Where(s => IsUnset(s.Value, s.Owner)).Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var pending = GameComposition.Pending.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();

        // An unset seam missing from the list was forgotten; a listed one that is set was filled without taking it off.
        Assert.Equal(pending, unset);
        Assert.All(GameComposition.Pending.Values, who => Assert.False(string.IsNullOrWhiteSpace(who)));
    }

    [Fact]
    public void Every_seam_belongs_to_an_owner_that_says_why_it_stays()
    {
        var owners = Seams().Select(s => s.Owner.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();

        // A seam of a new owner must give its reason; an owner whose seams are gone leaves the list.
        Assert.Equal(GameComposition.Seams.Keys.OrderBy(n => n, StringComparer.Ordinal), owners);
        Assert.All(GameComposition.Seams.Values, why => Assert.False(string.IsNullOrWhiteSpace(why)));
    }

    [Fact]
    public void Seams_answer_the_current_run_not_the_run_that_set_them()
    {
        var first = Zorvat.World.InputMgr.Instance;
        _s.Restart();
        var second = Zorvat.World.InputMgr.Instance;
        Assert.NotSame(first, second);

        first.IsDragging = true;
        second.IsDragging = false;
        Assert.False(Zorvat.GameUI.GuiHooks.IsMapDragging());
        second.IsDragging = true;
        Assert.True(Zorvat.GameUI.GuiHooks.IsMapDragging());
    }

    [Fact]
    public void A_new_run_forgets_the_building_left_lifted_and_the_last_press_of_the_run_before()
    {
        var farms = Zorvat.Farm.FarmlandMgr.Instance;
        _s.Warehouse.products[Zorvat.Core.ItemId.Coin] = 1000;
        _s.Warehouse.products[Zorvat.Core.ItemId.Env] = 100;
        var lifted = farms.AddNewFarmland(1201)!;
        farms.AddCreatorHUD(lifted);
        Zorvat.GameUI.UIObjectClick.currentPointerEventData = new Zorvat.Engine.UI.PointerEventData(null);
        Assert.Same(lifted.portable, Zorvat.World.Portable.lastPortable);

        _s.Restart();
        Assert.Null(Zorvat.World.Portable.lastPortable);
        Assert.Null(Zorvat.GameUI.UIObjectClick.currentPointerEventData);

        // Even handed back, the old run's building is not put down into this run's map.
        var placed = Zorvat.Farm.FarmlandMgr.Instance.farmlands.Count;
        Zorvat.World.Portable.lastPortable = lifted.portable;
        Zorvat.World.Portable.TryPutDownLastPortable();
        _s.Settle();
        Assert.True(lifted.portable!.IsLifted);
        Assert.Equal(placed, Zorvat.Farm.FarmlandMgr.Instance.farmlands.Count);
        Assert.DoesNotContain(_s.Errors, e => !e.StartsWith("Missing asset", StringComparison.Ordinal) && !e.Contains("音频"));
    }
}
