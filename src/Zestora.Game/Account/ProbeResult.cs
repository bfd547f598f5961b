namespace Zestora.Game;

/// <summary>
/// What the probes of one connectivity check report, shared by the check and its worker threads.
/// A probe may finish after its check is gone; it then writes here to no effect. Once a probe has
/// connected the result stays true, so a slower probe that failed can't hide that success.
/// </summary>
internal sealed class ProbeResult
{
    private volatile bool online;

    public bool Online => online;

    public void Connected() => online = true;
}
