/*
 * Runs the inherited SchemaUpgrade test on a SQLite database file.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class SchemaUpgradeOnSqlite() : SchemaUpgrade(Backend.Sqlite);
