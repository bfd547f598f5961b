namespace Zestora.Server;

/// <summary>How much of the latest commits an SQLite database keeps through an OS crash or power loss.</summary>
public enum Durability
{
    /// <summary>A killed process loses nothing; a power loss may take the last commits (the database stays whole).</summary>
    Normal,

    /// <summary>Every commit is on disk before it is acknowledged; slower writes.</summary>
    Full,
}
