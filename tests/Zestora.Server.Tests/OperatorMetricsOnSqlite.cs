/*
 * Runs the tests inherited from OperatorMetrics against a SQLite server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class OperatorMetricsOnSqlite(SqliteServerFixture fixture) : OperatorMetrics(fixture), IClassFixture<SqliteServerFixture>;
