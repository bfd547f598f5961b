/*
 * Runs the tests inherited from OpenGames against a SQLite server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class OpenGamesOnSqlite(SqliteServerFixture fixture) : OpenGames(fixture), IClassFixture<SqliteServerFixture>;
