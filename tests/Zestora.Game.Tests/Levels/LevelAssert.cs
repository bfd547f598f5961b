/*
 * Compares two level tables by writing each record out as one line of text and comparing the lines
 * in order, with overloads so that the namespaced Map and the one in no namespace can stand on
 * either side.
 */
namespace Zestora.Game.Tests.Levels;

internal static class LevelAssert
{
    public static void SameMembers(IReadOnlyList<Map> expected, IReadOnlyList<Map> actual) =>
        Assert.Equal(expected.Select(Members), actual.Select(Members));

    public static void SameMembers(IReadOnlyList<global::Map> expected, IReadOnlyList<Map> actual) =>
        Assert.Equal(expected.Select(Members), actual.Select(Members));

    public static void SameMembers(IReadOnlyList<Map> expected, IReadOnlyList<global::Map> actual) =>
        Assert.Equal(expected.Select(Members), actual.Select(Members));

    // Every member, the fruit kinds as text so that two equal arrays compare equal.
    private static string Members(Map m) =>
        $"{m.Level} {m.TargetScore} {m.LimitTime:R} [{string.Join(",", m.Fruits)}] {m.Freeze} {m.Power1} {m.Power2} {m.Power3} {m.Stars} {m.Locked} {m.HightScore}";

    /// <summary>
    /// A null Fruits prints as [], so here it counts as equal to an empty array.
    /// </summary>
    private static string Members(global::Map m) =>
        $"{m.Level} {m.TargetScore} {m.LimitTime:R} [{string.Join(",", m.Fruits ?? [])}] {m.Freeze} {m.Power1} {m.Power2} {m.Power3} {m.Stars} {m.Locked} {m.HightScore}";
}
