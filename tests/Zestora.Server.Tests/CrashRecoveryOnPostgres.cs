/*
 * Runs the tests inherited from CrashRecovery against the PostgreSQL backend.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class CrashRecoveryOnPostgres() : CrashRecovery(Backend.Postgres);
