namespace Zestora.Engine;

/// <summary>The wall clock: local date and time now. Game time is <see cref="Time"/>, not this.</summary>
public interface IClock
{
    DateTime Now { get; }
}
