/*
 * Runs the inherited console action tests against the Postgres backend.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests.Console;

public sealed class ConsoleActionsOnPostgres() : ConsoleActions(Backend.Postgres);
