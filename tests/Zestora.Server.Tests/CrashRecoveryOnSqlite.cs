/*
 * Runs the tests inherited from CrashRecovery against the SQLite backend.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class CrashRecoveryOnSqlite() : CrashRecovery(Backend.Sqlite);
