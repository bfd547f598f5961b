namespace Zestora.Engine;

/// <summary>The member types an <see cref="NrbfSchema"/> can hold, with their CLR value types in a row.</summary>
public enum NrbfMemberType
{
    /// <summary><see cref="bool"/>.</summary>
    Boolean,

    /// <summary><see cref="int"/>.</summary>
    Int32,

    /// <summary><see cref="long"/>.</summary>
    Int64,

    /// <summary><see cref="float"/>.</summary>
    Single,

    /// <summary><see cref="double"/>.</summary>
    Double,

    /// <summary><c>int[]</c>, or null.</summary>
    Int32Array,
}
