/*
 * Runs the AccountCalls tests against the server of the shared Postgres fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class AccountCallsOnPostgres(PostgresServerFixture fixture) : AccountCalls(fixture), IClassFixture<PostgresServerFixture>;
