/*
 * Runs the inherited SchemaUpgrade test on a PostgreSQL database.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class SchemaUpgradeOnPostgres() : SchemaUpgrade(Backend.Postgres);
