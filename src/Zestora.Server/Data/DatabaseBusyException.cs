using System.Data.Common;

namespace Zestora.Server.Data;

/// <summary>
/// No connection to the database came free within the pool's wait: more requests at once than
/// this instance's connections. Nothing was tried, so the request can come again as it was.
/// </summary>
internal sealed class DatabaseBusyException(string message, Exception inner) : DbException(message, inner);
