namespace Zestora.Engine;

/// <summary>One field of a serialized class, by the name the file stores.</summary>
public sealed record NrbfMember(string Name, NrbfMemberType Type);
