using System.Data.Common;

namespace Zestora.Server.Data;

internal static class DbCommandExtensions
{
    /// <summary>Sets a parameter, adding it on a command's first use. Values only ever travel as parameters.</summary>
    public static DbCommand Bind(this DbCommand command, string name, object value)
    {
        var parameters = command.Parameters;
        var index = parameters.IndexOf(name);
        if (index >= 0)
        {
            parameters[index].Value = value;
        }
        else
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>Sets @now: a time, or null for the database's own clock.</summary>
    public static DbCommand BindTime(this DbCommand command, long? now)
    {
        command.Bind("@now", now is { } value ? value : DBNull.Value);
        command.Parameters["@now"].DbType = System.Data.DbType.Int64;
        return command;
    }

    public static async ValueTask<long?> ScalarInt64Async(this DbCommand command, CancellationToken ct)
    {
        var value = await command.ExecuteScalarAsync(ct);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
