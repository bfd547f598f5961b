/*
 * Runs the ClientRateLimits tests against servers from the shared SQLite fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class ClientRateLimitsOnSqlite(SqliteServerFixture fixture) : ClientRateLimits(fixture), IClassFixture<SqliteServerFixture>;
