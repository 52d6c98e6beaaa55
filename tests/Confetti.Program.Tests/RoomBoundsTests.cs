using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Confetti.Desktop;

namespace Confetti.AppTests;

/// <summary>The program and the window know the party only through its level list: they name no room's type.</summary>
public class RoomBoundsTests
{
    /// <summary>Full names of the types of other assemblies that an assembly names.</summary>
    internal static IEnumerable<string> NamedTypes(string assemblyPath)
    {
        using var pe = new PEReader(ImmutableArray.Create(File.ReadAllBytes(assemblyPath)));
        var md = pe.GetMetadataReader();
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            // a nested type's namespace is its outer type's
            while (t.ResolutionScope.Kind == HandleKind.TypeReference) t = md.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
            yield return md.GetString(t.Namespace) + "." + md.GetString(md.GetTypeReference(h).Name);
        }
    }

    public static TheoryData<string> Assemblies() => new(typeof(ArtSchedule).Assembly.Location, typeof(DesktopHost).Assembly.Location);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Names_no_type_of_a_room(string assembly)
    {
        var named = NamedTypes(assembly).ToList();
        Assert.Contains(typeof(Confetti.Engine.World).FullName!, named); // the reading sees what it names
        Assert.DoesNotContain(named, n => n.StartsWith("Confetti.Game.Levels.", StringComparison.Ordinal));
    }
}
