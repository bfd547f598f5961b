namespace Zestora.Engine;

/// <summary>A payload that is not the list an <see cref="NrbfRecordList"/> reader was asked for: truncated, garbage, another type or shape.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException()
    {
    }

    public NrbfFormatException(string message)
        : base(message)
    {
    }

    public NrbfFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
