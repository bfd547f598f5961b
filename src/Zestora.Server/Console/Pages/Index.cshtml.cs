namespace Zestora.Server.Console.Pages;

internal sealed class IndexModel(Dashboard dashboard, TimeProvider clock) : ConsolePage(clock)
{
    public DashboardFigures Figures { get; private set; } = null!;

    public (bool Healthy, TimeSpan Took, string? Problem) DatabaseHealth { get; private set; }

    public string DatabaseKind => dashboard.DatabaseKind;

    public long Midnight => Now - Now % 86_400;

    public async Task OnGetAsync()
    {
        var ct = HttpContext.RequestAborted;
        DatabaseHealth = await dashboard.HealthAsync(ct);
        Figures = DatabaseHealth.Healthy ? await dashboard.FiguresAsync(Midnight, ct) : new DashboardFigures(0, 0, 0, 0, 0, 0, 0, 0, 0);
    }
}
