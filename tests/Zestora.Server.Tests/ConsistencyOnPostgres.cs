/*
 * Runs the Consistency tests against servers from the shared Postgres fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class ConsistencyOnPostgres(PostgresServerFixture fixture) : Consistency(fixture), IClassFixture<PostgresServerFixture>;
