/*
 * Fixes ServerFixture to PostgreSQL, with no constructor parameters, so that xUnit can create it.
 */
namespace Zestora.Server.Tests.Support;

public sealed class PostgresServerFixture() : ServerFixture(Backend.Postgres);
