namespace Zestora.Server.Accounts;

/// <summary>
/// Energy refills lazily: the stored (energy, lastEnergyAt) pair only changes when a game is
/// started, and the current energy is a function of it and the time. The play statement in
/// <see cref="Data.Sql"/> computes the same function in SQL so that the check and the debit are
/// one conditional update.
/// </summary>
internal readonly record struct EnergyClock(long Max, long Interval, long Amount)
{
    public long Ticks(long lastEnergyAt, long now) => now > lastEnergyAt ? (now - lastEnergyAt) / Interval : 0;

    public long Current(long energy, long lastEnergyAt, long now)
    {
        if (energy >= Max)
        {
            return energy;
        }
        var refilled = energy + Ticks(lastEnergyAt, now) * Amount;
        return refilled >= Max ? Max : refilled;
    }

    /// <summary>Seconds until the next refill, or a whole interval when full: always at least 1.</summary>
    public long SecondsToNext(long energy, long lastEnergyAt, long now)
    {
        if (Current(energy, lastEnergyAt, now) >= Max || now < lastEnergyAt)
        {
            return Interval;
        }
        return Interval - (now - lastEnergyAt) % Interval;
    }
}
