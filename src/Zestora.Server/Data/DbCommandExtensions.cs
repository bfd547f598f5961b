using System.Data.Common;

namespace Zestora.Server.Data;

internal static class DbCommandExtensions
{
    /// <summary>Sets a parameter, adding it on a command's first use. Values only ever travel as parameters.</summary>
    public static DbCommand Bind(this DbCommand command, string name, object value)
    {
        Set(command, command.Parameters, static c => c.CreateParameter(), name, value);
        return command;
    }

    /// <inheritdoc cref="Bind(DbCommand, string, object)"/>
    public static DbBatchCommand Bind(this DbBatchCommand command, string name, object value)
    {
        Set(command, command.Parameters, static c => c.CreateParameter(), name, value);
        return command;
    }

    /// <summary>Sets @now: a time, or null for the database's own clock.</summary>
    public static DbCommand BindTime(this DbCommand command, long? now)
    {
        SetTime(command, command.Parameters, static c => c.CreateParameter(), now);
        return command;
    }

    /// <inheritdoc cref="BindTime(DbCommand, long?)"/>
    public static DbBatchCommand BindTime(this DbBatchCommand command, long? now)
    {
        SetTime(command, command.Parameters, static c => c.CreateParameter(), now);
        return command;
    }

    // The factory is a static lambda, cached once: binding on every request allocates no delegate.
    private static void Set<TCommand>(TCommand command, DbParameterCollection parameters, Func<TCommand, DbParameter> create, string name, object value)
    {
        var index = parameters.IndexOf(name);
        if (index >= 0)
        {
            parameters[index].Value = value;
        }
        else
        {
            var parameter = create(command);
            parameter.ParameterName = name;
            parameter.Value = value;
            parameters.Add(parameter);
        }
    }

    private static void SetTime<TCommand>(TCommand command, DbParameterCollection parameters, Func<TCommand, DbParameter> create, long? now)
    {
        Set(command, parameters, create, "@now", now is { } value ? value : DBNull.Value);
        parameters["@now"].DbType = System.Data.DbType.Int64;
    }

    public static async ValueTask<long?> ScalarInt64Async(this DbCommand command, CancellationToken ct)
    {
        var value = await command.ExecuteScalarAsync(ct);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
