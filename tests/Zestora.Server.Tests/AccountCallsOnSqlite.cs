/*
 * Runs the AccountCalls tests against the server of the shared SQLite fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class AccountCallsOnSqlite(SqliteServerFixture fixture) : AccountCalls(fixture), IClassFixture<SqliteServerFixture>;
