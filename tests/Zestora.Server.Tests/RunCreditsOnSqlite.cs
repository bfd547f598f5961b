/*
 * Runs the tests inherited from RunCredits against a SQLite server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class RunCreditsOnSqlite(SqliteServerFixture fixture) : RunCredits(fixture), IClassFixture<SqliteServerFixture>;
