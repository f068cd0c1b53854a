/*
 * Checks the layering by reflection over the built assemblies. One theory compares the references
 * of each listed assembly with an exact list; the other walks the types of the app assembly and
 * collects uses that point from a lower namespace to a higher one. Both match names by whole
 * dotted segments.
 */
using System.Reflection;
using MekanCompanion.Art;
using MekanCompanion.BlueZ;
using MekanCompanion.Platform;
using MekanCompanion.Playroom;
using MekanCompanion.Serial;

namespace MekanCompanion.Tests.Architecture;

/// <summary>The layers the projects are split into, as the compiled assemblies show them.</summary>
public sealed class DependencyRuleTests
{
    private const string Ours = "MekanCompanion";

    public static TheoryData<string, string[]> AllowedReferences => new()
    {
        { typeof(Engine).Assembly.GetName().Name!, [] },
        { typeof(SpriteLibrary).Assembly.GetName().Name!, ["MekanCompanion.Platform"] },
        { typeof(Roster).Assembly.GetName().Name!, ["MekanCompanion.Platform"] },
        { typeof(BlueZPlugin).Assembly.GetName().Name!, ["MekanCompanion.Platform"] },
        { typeof(SerialClassicPlugin).Assembly.GetName().Name!, ["MekanCompanion.Platform"] },
        { typeof(MekanCompanion.App.AppBuilder).Assembly.GetName().Name!, ["MekanCompanion.Platform"] },
    };

    [Theory]
    [MemberData(nameof(AllowedReferences))]
    public void EachAssemblyReferencesOnlyTheLayersBelowIt(string assembly, string[] allowed)
    {
        // The compiler records a reference only when code uses it, so an unused project reference
        // does not show here. Assert.Equal compares in order, so a row with several allowed names
        // must list them in ordinal order.
        var ours = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n == Ours || n.StartsWith(Ours + ".", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        // Equality, not a subset test: a row also fails when an allowed reference is no longer
        // used.
        Assert.Equal(allowed, ours);
    }

    [Theory]
    [InlineData("MekanCompanion.Activities", "MekanCompanion.App")]
    [InlineData("MekanCompanion.Style", "MekanCompanion.App")]
    [InlineData("MekanCompanion.Style", "MekanCompanion.Activities")]
    public void InsideTheAppANamespaceUsesNothingOfTheOnesAboveIt(string below, string above)
    {
        var app = typeof(MekanCompanion.App.AppBuilder).Assembly;
        var offending = app.GetTypes()
            .Where(t => InNamespace(t, below))
            .SelectMany(t => TypeUses.Of(t).Where(u => InNamespace(u, above)).Select(u => t.FullName + " uses " + u.FullName))
            .Distinct()
            .ToList();
        Assert.Empty(offending);
    }

    /// <summary>
    /// The added dot keeps a sibling such as MekanCompanion.AppTools from matching
    /// MekanCompanion.App; a type without a namespace matches nothing.
    /// </summary>
    private static bool InNamespace(Type t, string ns) =>
        t.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));
}
