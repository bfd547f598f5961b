namespace Zestora.Engine;

/// <summary>A field that Instantiate leaves as the shallow copy has it (no re-pointing, no container copy).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
