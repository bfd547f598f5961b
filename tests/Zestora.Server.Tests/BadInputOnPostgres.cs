/*
 * Runs the BadInput tests against the server of the shared Postgres fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class BadInputOnPostgres(PostgresServerFixture fixture) : BadInput(fixture), IClassFixture<PostgresServerFixture>;
