/*
 * Runs the inherited console action tests against the SQLite backend.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests.Console;

public sealed class ConsoleActionsOnSqlite() : ConsoleActions(Backend.Sqlite);
