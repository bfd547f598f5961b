namespace Zestora.Testing;

/// <summary>How <see cref="FaultProxy"/> meets a request.</summary>
public enum ProxyFault
{
    /// <summary>Passed to the server, its answer passed back.</summary>
    None,

    /// <summary>Answered 500 without reaching the server.</summary>
    ServerError,

    /// <summary>Held, never answered: the caller's time-out ends it.</summary>
    Hang,

    /// <summary>Passed to the server, which acts on it; the connection is then dropped before any answer.</summary>
    DropAnswer,

    /// <summary>Answered 200 with a body that is not JSON, without reaching the server.</summary>
    Garbage,

    /// <summary>Answered as the server answers when all its database connections are taken (503, its refusal, Retry-After), without reaching it.</summary>
    Busy,
}
