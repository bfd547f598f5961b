namespace Zestora.Engine;

/// <summary>
/// The shape of the records in a serialized <c>List&lt;T&gt;</c>: the class name the file stores
/// (with its namespace, if any), the library (assembly) name written with it, and the members in
/// the order the class declares them.
/// </summary>
public sealed class NrbfSchema
{
    public NrbfSchema(string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ArgumentNullException.ThrowIfNull(members);
        if (members.Count == 0 || members.Select(m => m.Name).Distinct(StringComparer.Ordinal).Count() != members.Count)
        {
            throw new ArgumentException("A schema needs members with distinct names", nameof(members));
        }

        ClassName = className;
        LibraryName = libraryName;
        Members = members.ToArray();
    }

    public string ClassName { get; }

    public string LibraryName { get; }

    public IReadOnlyList<NrbfMember> Members { get; }
}
