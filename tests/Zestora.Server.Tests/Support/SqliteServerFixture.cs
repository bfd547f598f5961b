/*
 * Binds the shared server fixture to SQLite for class-wide use.
 */
namespace Zestora.Server.Tests.Support;

public sealed class SqliteServerFixture() : ServerFixture(Backend.Sqlite);
