/*
 * Walks the engine, game and test assemblies by reflection and looks for unwanted spellings in the
 * names of types, their members and method parameters. Check adds each hit to one shared list, so
 * a single failure reports them together. Comments and string contents are not seen, which is why
 * the word list below does not trip the test.
 */
using System.Reflection;
using Vexa;

namespace Game.Tests.Utils;

/// <summary>Our own names use one spelling per word: Center, Color, Curb, Gray, Normalized, Initialization, Canceled.</summary>
public class SpellingTests
{
    /// <summary>
    /// Some entries are stems, so "Normalis" catches both Normalised and Normalisation.
    /// </summary>
    static readonly string[] OtherSpellings = ["Centre", "Colour", "Kerb", "Grey", "Normalis", "Initialis", "Cancelled"];

    /// <summary>
    /// DeclaredOnly keeps inherited names, such as those from the base library, from being blamed
    /// on our types.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void Types_members_and_parameters_of_the_engine_the_game_and_its_tests_use_one_spelling()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(Runtime).Assembly, typeof(B).Assembly, typeof(SpellingTests).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                Check(type.Name, type.FullName!, found);
                foreach (var member in type.GetMembers(Declared))
                {
                    Check(member.Name, $"{type.FullName}.{member.Name}", found);
                    if (member is MethodBase method)
                        foreach (var parameter in method.GetParameters())
                            Check(parameter.Name ?? "", $"{type.FullName}.{member.Name}({parameter.Name})", found);
                }
            }
        // Overloads share one path, and a name with two bad spellings is added twice, hence
        // Distinct.
        Assert.True(found.Count == 0, "other spellings in: " + string.Join(", ", found.Distinct().Order()));
    }

    static void Check(string name, string where, List<string> found)
    {
        foreach (var spelling in OtherSpellings)
            if (name.Contains(spelling, StringComparison.OrdinalIgnoreCase)) found.Add(where);
    }
}
