/*
 * Runs the Consistency tests against servers from the shared SQLite fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class ConsistencyOnSqlite(SqliteServerFixture fixture) : Consistency(fixture), IClassFixture<SqliteServerFixture>;
