using System.Reflection;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Web;

/// <summary>
/// Which of the game's operations open an outside link: those whose code calls <see cref="OutsideLinks.Open"/>
/// or <see cref="Links.Open"/>, itself or through other methods of the game, read from the compiled code,
/// so a new link operation is known without a list to keep.
/// </summary>
public static class LinkOperations
{
    private static readonly Dictionary<(Type, string), bool> Known = [];

    /// <summary>True when a method of that name on <paramref name="type"/> (or a base of it) opens an outside link.</summary>
    public static bool Opens(Type type, string method)
    {
        lock (Known)
        {
            if (!Known.TryGetValue((type, method), out bool opens))
            {
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
                Known[(type, method)] = opens = Reaches(type.GetMethods(all).Where(m => m.Name == method));
            }
            return opens;
        }
    }

    /// <summary>Whether the calls from these methods, followed through the game's code, reach a link's opening.</summary>
    private static bool Reaches(IEnumerable<MethodBase> from)
    {
        var seen = new HashSet<MethodBase>();
        var todo = new Stack<MethodBase>(from);
        while (todo.Count > 0)
        {
            var m = todo.Pop();
            if (!seen.Add(m))
            {
                continue;
            }
            if (m.DeclaringType == typeof(OutsideLinks) || m.DeclaringType == typeof(Links))
            {
                if (m.Name == nameof(Links.Open))
                {
                    return true;
                }
                continue;
            }
            // The engine's and the runtime's own methods open nothing by themselves; only the game's code is followed.
            if (m.Module.Assembly == typeof(Component).Assembly || m.Module.Assembly.GetName().Name?.StartsWith("System", StringComparison.Ordinal) != false)
            {
                continue;
            }
            foreach (var callee in Callees(m))
            {
                todo.Push(callee);
            }
        }
        return false;
    }

    /// <summary>The methods that a method's body calls (call, callvirt, newobj, ldftn), read from its IL.</summary>
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            yield break;
        }
        if (il is null)
        {
            yield break;
        }
        // call 0x28, callvirt 0x6F, newobj 0x73, ldftn 0xFE06, each with a method token (table 0x06 or
        // 0x0A, or 0x2B for a generic instance); a stray byte inside another operand at worst resolves to
        // a method never called, which opens a link only if a real call would too.
        for (int i = 0; i + 4 < il.Length; i++)
        {
            bool call = il[i] is 0x28 or 0x6F or 0x73 || (il[i] == 0x06 && i > 0 && il[i - 1] == 0xFE);
            if (!call || il[i + 4] is not (0x06 or 0x0A or 0x2B))
            {
                continue;
            }
            MethodBase? callee = null;
            try
            {
                callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1),
                    method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null,
                    method.IsGenericMethod ? method.GetGenericArguments() : null);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
            }
            if (callee != null)
            {
                yield return callee;
            }
        }
    }
}
