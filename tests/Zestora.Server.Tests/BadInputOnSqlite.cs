/*
 * Runs the BadInput tests against the server of the shared SQLite fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class BadInputOnSqlite(SqliteServerFixture fixture) : BadInput(fixture), IClassFixture<SqliteServerFixture>;
