using System.Security.Cryptography;
using System.Text;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// What the server's database holds: how many accounts, the first one's state, its games started,
/// collected, and collected as verified by replaying their runs.
/// </summary>
public sealed record ServerAccount(long Accounts, byte[] Digest, long Energy, long Balance, long Games, long Collected, long CollectedAmount, long Verified)
{
    /// <summary>The account's credential is this one (the server keeps only its SHA-256).</summary>
    public bool Is(string authHash) => Digest.AsSpan().SequenceEqual(SHA256.HashData(Encoding.ASCII.GetBytes(authHash)));
}
