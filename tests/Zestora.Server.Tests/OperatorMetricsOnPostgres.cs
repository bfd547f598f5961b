/*
 * Runs the tests inherited from OperatorMetrics against a PostgreSQL server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class OperatorMetricsOnPostgres(PostgresServerFixture fixture) : OperatorMetrics(fixture), IClassFixture<PostgresServerFixture>;
