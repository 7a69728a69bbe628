using System.Reflection;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests;

/// <summary>
/// The table the compiler writes into the game is all the native build knows of its components: a class
/// it leaves out cannot be named by a scene, a scene name it misses drops a path from the validator's
/// walk, a method it does not compile is called the slow way. Checked here against reflection, which the
/// JIT still has.
/// </summary>
public class ComponentTableTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly Game = typeof(Drag).Assembly;

    private static IEnumerable<Type> ComponentClasses() =>
        Game.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));

    [Fact]
    public void EveryClassAScenesCanName_IsInTheTable()
    {
        var listed = ComponentTableAttribute.Of(Game)!.Entries.Select(e => e.Type).ToHashSet();
        var nameable = ComponentClasses()
            .Where(t => !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null && (t.IsPublic || t.IsNestedPublic || t.IsNotPublic))
            .ToHashSet();
        Assert.NotEmpty(nameable);
        Assert.Empty(nameable.Except(listed).Select(t => t.FullName));
        Assert.Empty(listed.Except(nameable).Select(t => t.FullName));
        Assert.All(ComponentTableAttribute.Of(Game)!.Entries, e => Assert.IsType(e.Type, e.Create()));
    }

    [Fact]
    public void TheTablesLiterals_HoldEveryStringTheCompiledCodeLoads()
    {
        foreach (var entry in ComponentTableAttribute.Of(Game)!.Entries)
        {
            var compiled = new HashSet<string>(StringComparer.Ordinal);
            for (var t = entry.Type; t != null && t.Assembly == Game; t = t.BaseType)
            {
                IlStrings(t, compiled);
            }
            compiled.ExceptWith(entry.Literals);
            Assert.True(compiled.Count == 0, $"{entry.Type}: the table misses {string.Join(", ", compiled.Select(w => $"'{w}'"))}");
        }
    }

    [Fact]
    public void EveryMethodDataMayCallOnAVisibleClass_HasACompiledCall()
    {
        var missing = new List<string>();
        foreach (var type in ComponentClasses().Where(t => !t.ContainsGenericParameters && (t.IsPublic || t.IsNestedPublic || t.IsNotPublic)))
        {
            foreach (var m in type.GetMethods(Declared))
            {
                var ps = m.GetParameters();
                bool shape = !m.IsStatic && !m.IsSpecialName && !m.IsGenericMethodDefinition && (m.IsPublic || m.IsAssembly || m.IsFamilyOrAssembly)
                    && (ps.Length == 0 || (ps.Length == 1 && !ps[0].ParameterType.IsByRef
                        && (ps[0].ParameterType.IsEnum || new[] { typeof(int), typeof(float), typeof(bool), typeof(string) }.Contains(ps[0].ParameterType))));
                if (shape && ComponentTableAttribute.CallOf(m, ps.Length == 0 ? null : ps[0].ParameterType) is null)
                {
                    missing.Add($"{type.Name}.{m.Name}");
                }
            }
        }
        Assert.Empty(missing);
    }

    // ldstr is 0x72 and a user-string token (table 0x70); a stray 0x72 inside another operand at worst
    // finds a word the table need not have, and the check then names it.
    private static void IlStrings(Type type, HashSet<string> into)
    {
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            var il = method.GetMethodBody()?.GetILAsByteArray() ?? [];
            for (int i = 0; i + 4 < il.Length; i++)
            {
                if (il[i] == 0x72 && il[i + 4] == 0x70)
                {
                    try
                    {
                        into.Add(type.Module.ResolveString(BitConverter.ToInt32(il, i + 1)));
                    }
                    catch (ArgumentException)
                    {
                    }
                }
            }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
        {
            IlStrings(nested, into);
        }
    }
}
