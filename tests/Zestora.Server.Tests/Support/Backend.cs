/*
 * Chooses the database engine that a test runs on.
 */
namespace Zestora.Server.Tests.Support;

public enum Backend
{
    Sqlite,
    Postgres,
}
