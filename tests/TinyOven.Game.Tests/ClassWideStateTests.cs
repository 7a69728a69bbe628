/*
 * Proves by reflection that ClassWideState.Reset leaves no static state of the game behind. The
 * one test puts a recognisable value in each assignable static field it finds, adds an entry to
 * each growable readonly static list, resets, and names whatever kept its dirt. Dirty makes the
 * values and keeps the objects it builds in DirtyObjects, so the check after the reset meets the
 * same instances. Statics are shared by the whole process, hence the xUnit collection, whose tests
 * do not run in parallel with each other.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using TinyOven.Game.Tests.Kit;

namespace TinyOven.Game.Tests;

[Collection(KitState.Name)]
public class ClassWideStateTests
{
    // A value shared class-wide that the reset misses would carry one test's (or one game's) choices into
    // the next; every such field of the game is dirtied here and must come back.
    [Fact]
    public void Reset_BringsBackEveryClassWideValueOfTheGame()
    {
        var fields = typeof(ClassWideState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
            .ToList();
        // A list the class holds for good is state too when anyone may add to it; a game starts with it empty.
        var lists = typeof(ClassWideState).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.IsInitOnly && f.GetValue(null) is System.Collections.IList { IsReadOnly: false, IsFixedSize: false })
            .ToList();
        // Without this, a filter that matched nothing would let the test pass with nothing
        // checked.
        Assert.NotEmpty(fields);
        try
        {
            foreach (var f in fields)
            {
                f.SetValue(null, Dirty(f.FieldType));
            }
            foreach (var f in lists)
            {
                ((System.Collections.IList)f.GetValue(null)!).Add(null);
            }
            ClassWideState.Reset();
            // The check knows no start values, only the dirty ones, so a field counts as missed
            // when it still equals -7777, true, "dirty" or the cached object for its type.
            var missed = fields.Where(f => Equals(f.GetValue(null), Dirty(f.FieldType)) || IsDirtyObject(f.GetValue(null)))
                .Concat(lists.Where(f => ((System.Collections.IList)f.GetValue(null)!).Count > 0))
                .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}");
            Assert.Empty(missed);
        }
        finally
        {
            // Runs after a failed assertion too, so later tests do not meet null list entries or
            // objects whose constructor never ran.
            ClassWideState.Reset();
        }
    }

    private static readonly Dictionary<Type, object> DirtyObjects = [];

    private static object? Dirty(Type type)
    {
        if (type == typeof(int))
        {
            return -7777;
        }
        if (type == typeof(float))
        {
            return -7777f;
        }
        if (type == typeof(bool))
        {
            return true;
        }
        if (type == typeof(string))
        {
            return "dirty";
        }
        if (!DirtyObjects.TryGetValue(type, out var o))
        {
            o = typeof(Delegate).IsAssignableFrom(type) ? DoNothing(type) : RuntimeHelpers.GetUninitializedObject(type);
            DirtyObjects[type] = o;
        }
        return o;
    }

    private static Delegate DoNothing(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        // The body is just the default of the return type: a Func<int, bool> gets a lambda that
        // returns false, an Action an empty one.
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static bool IsDirtyObject(object? value) => value is not null && DirtyObjects.ContainsValue(value);
}
