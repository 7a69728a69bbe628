using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace TinyOven.Platform.Tests.Layers;

/// <summary>One place where code in one platform folder names something declared in another.</summary>
public sealed record FolderReference(string From, string To, string File, int Line, string Name);

/// <summary>
/// Compiles the platform's sources with the real compiler and records, for every name the code binds to
/// (types, members, extension calls, attributes), the folder that declares it. Reading the bound tree rather
/// than the text means a `using` that is not needed counts for nothing and a name two folders share is
/// told apart.
/// </summary>
public static class FolderReferences
{
    public const string RootNamespace = "TinyOven.Platform";

    public static string PlatformSources => Path.Combine(RepoPaths.Root, "src", "TinyOven.Platform");

    public static IReadOnlyList<FolderReference> Collect()
    {
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var trees = Directory.EnumerateFiles(PlatformSources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(f))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, path: f))
            .ToList();
        // The build's implicit usings live in obj/, which is not read; these are the same ones.
        var implicitUsings = CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
            "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", options, path: "ImplicitUsings.g.cs");
        Compilation compilation = CSharpCompilation.Create("LayerCheck", trees.Append(implicitUsings), References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // The build writes the settings' JSON reader with the framework's generator; so must this compile.
        CSharpGeneratorDriver.Create([FrameworkJsonGenerator().AsSourceGenerator()], parseOptions: options)
            .RunGeneratorsAndUpdateCompilation(compilation, out compilation, out _);

        // A name that does not bind would be missed silently, so the sources must compile here as they do in the build.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("the platform's sources do not compile for the layer check:\n" + string.Join("\n", errors));

        var found = new List<FolderReference>();
        foreach (var tree in trees)
        {
            var from = FolderOf(tree.FilePath);
            if (from is null)
                continue;
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not (SimpleNameSyntax or ConstructorInitializerSyntax or ImplicitObjectCreationExpressionSyntax))
                    continue;
                if (node.Parent is UsingDirectiveSyntax || node.Ancestors().Any(a => a is UsingDirectiveSyntax))
                    continue;
                var symbol = model.GetSymbolInfo(node).Symbol;
                var to = symbol is null ? null : DeclaringFolder(symbol);
                if (to is null || to == from)
                    continue;
                var line = tree.GetLineSpan(node.Span).StartLinePosition.Line + 1;
                found.Add(new FolderReference(from, to, Path.GetRelativePath(PlatformSources, tree.FilePath), line, symbol!.ToDisplayString()));
            }
        }
        return found;
    }

    /// <summary>The folders, each with the folders its code names.</summary>
    public static IReadOnlyDictionary<string, ImmutableSortedSet<string>> Graph(IEnumerable<FolderReference> refs) =>
        refs.GroupBy(r => r.From).ToDictionary(g => g.Key, g => g.Select(r => r.To).ToImmutableSortedSet(StringComparer.Ordinal));

    public static IReadOnlyList<string> Folders() =>
        Directory.EnumerateDirectories(PlatformSources)
            .Select(Path.GetFileName)
            .Where(n => n is not null && n != "bin" && n != "obj")
            .Select(n => n!)
            .Where(n => Directory.EnumerateFiles(Path.Combine(PlatformSources, n), "*.cs", SearchOption.AllDirectories).Any())
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();

    private static bool IsBuildOutput(string file)
    {
        var rel = Path.GetRelativePath(PlatformSources, file).Replace('\\', '/');
        return rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal);
    }

    private static string? FolderOf(string file)
    {
        var rel = Path.GetRelativePath(PlatformSources, file).Replace('\\', '/');
        var slash = rel.IndexOf('/');
        return slash < 0 ? null : rel[..slash];
    }

    // The folder is read from where the symbol is declared, not from its namespace, so a type filed in the
    // wrong namespace still counts where it lives.
    private static string? DeclaringFolder(ISymbol symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } reduced })
            symbol = reduced;
        symbol = symbol.OriginalDefinition;
        if (symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or ILabelSymbol or IRangeVariableSymbol)
            return null;
        var location = symbol.Locations.FirstOrDefault(l => l.IsInSource);
        return location is null ? null : FolderOf(location.SourceTree!.FilePath);
    }

    private static IIncrementalGenerator FrameworkJsonGenerator()
    {
        // The reference pack of the running framework: <dotnet>/shared/Microsoft.NETCore.App/<version>/ is where the runtime is.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var dotnet = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var dll = Path.Combine(dotnet, "packs", "Microsoft.NETCore.App.Ref", Path.GetFileName(runtime), "analyzers", "dotnet", "cs", "System.Text.Json.SourceGeneration.dll");
        var type = System.Reflection.Assembly.LoadFrom(dll).GetType("System.Text.Json.SourceGeneration.JsonSourceGenerator", throwOnError: true)!;
        return (IIncrementalGenerator)Activator.CreateInstance(type)!;
    }

    private static IEnumerable<MetadataReference> References()
    {
        var trusted = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var yaml = typeof(YamlDotNet.Serialization.Deserializer).Assembly.Location;
        return trusted.Append(yaml).Distinct().Select(p => MetadataReference.CreateFromFile(p));
    }
}
