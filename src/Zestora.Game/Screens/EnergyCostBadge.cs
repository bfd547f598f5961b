using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>On the energy-cost badge: shows what a game costs by the account's latest state each time the badge appears.</summary>
public class EnergyCostBadge : Behaviour
{
    public Label Amount = null!;

    protected override void OnEnable()
    {
        var data = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Account>()?.GetLastPlayerData();
        Amount.text = (data?.energyGameCost ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
