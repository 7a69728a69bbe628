using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace TinyOven.Generators;

/// <summary>
/// Which methods of an assembly open an outside link: those whose code calls the engine's Links.Open or
/// OutsideLinks.Open, itself or through other methods of the same assembly (the engine's and the
/// runtime's methods open nothing by themselves, so calls into them are not followed). Calls are read
/// from the bound code: method calls, constructors, method groups and property accessors; a call through
/// a virtual method counts as a call of the method named, not of its overrides.
/// </summary>
internal sealed class LinkOpeners
{
    private static readonly string[] Openers = ["TinyOven.Platform.Web.Links", "TinyOven.Platform.Web.OutsideLinks"];

    private readonly Compilation compilation;
    private readonly CancellationToken cancel;
    private readonly Dictionary<IMethodSymbol, List<IMethodSymbol>> callees = new(SymbolEqualityComparer.Default);
    private readonly Dictionary<IMethodSymbol, bool> known = new(SymbolEqualityComparer.Default);

    public LinkOpeners(Compilation compilation, CancellationToken cancel)
    {
        this.compilation = compilation;
        this.cancel = cancel;
    }

    /// <summary>The names of the methods on <paramref name="type"/> (its own, and its bases' that it can see) that open a link.</summary>
    public IEnumerable<string> NamesOn(INamedTypeSymbol type)
    {
        var names = new SortedSet<string>(System.StringComparer.Ordinal);
        for (var t = type; t != null && SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly); t = t.BaseType)
        {
            foreach (var m in t.GetMembers().OfType<IMethodSymbol>())
            {
                bool seen = SymbolEqualityComparer.Default.Equals(t, type) || m.DeclaredAccessibility != Accessibility.Private;
                if (seen && m.MethodKind == MethodKind.Ordinary && Opens(m))
                {
                    names.Add(m.Name);
                }
            }
        }
        return names;
    }

    private bool Opens(IMethodSymbol from)
    {
        var seen = new HashSet<IMethodSymbol>(SymbolEqualityComparer.Default);
        var todo = new Stack<IMethodSymbol>();
        todo.Push(from);
        while (todo.Count > 0)
        {
            var m = todo.Pop();
            if (!seen.Add(m))
            {
                continue;
            }
            if (known.TryGetValue(m, out bool k))
            {
                if (k)
                {
                    return Remember(from, true);
                }
                continue;
            }
            if (m.Name == "Open" && Openers.Contains(m.ContainingType?.ToDisplayString()))
            {
                return Remember(from, true);
            }
            if (!SymbolEqualityComparer.Default.Equals(m.ContainingAssembly, compilation.Assembly))
            {
                continue;
            }
            foreach (var c in Callees(m))
            {
                todo.Push(c);
            }
        }
        return Remember(from, false);
    }

    private bool Remember(IMethodSymbol m, bool opens)
    {
        known[m] = opens;
        return opens;
    }

    private List<IMethodSymbol> Callees(IMethodSymbol method)
    {
        if (callees.TryGetValue(method, out var found))
        {
            return found;
        }
        found = [];
        callees[method] = found;
        foreach (var reference in method.DeclaringSyntaxReferences)
        {
            var body = reference.GetSyntax(cancel);
            var model = compilation.GetSemanticModel(body.SyntaxTree);
            foreach (var node in body.DescendantNodesAndSelf())
            {
                if (node is not (SimpleNameSyntax or BaseObjectCreationExpressionSyntax or ConstructorInitializerSyntax))
                {
                    continue;
                }
                switch (model.GetSymbolInfo(node, cancel).Symbol)
                {
                    case IMethodSymbol m:
                        found.Add((m.ReducedFrom ?? m).OriginalDefinition);
                        break;
                    case IPropertySymbol p:
                        if (p.GetMethod != null)
                        {
                            found.Add(p.GetMethod.OriginalDefinition);
                        }
                        if (p.SetMethod != null)
                        {
                            found.Add(p.SetMethod.OriginalDefinition);
                        }
                        break;
                }
            }
        }
        return found;
    }
}
