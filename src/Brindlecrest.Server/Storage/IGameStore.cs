using System.Data;

namespace Brindlecrest.Server.Storage;

/// <summary>The database behind the game. Every change runs inside one write transaction.</summary>
public interface IGameStore : IDisposable
{
    /// <summary>Creates or upgrades the schema.</summary>
    void Migrate();

    /// <summary>Runs read-only work on a consistent snapshot.</summary>
    T Read<T>(Func<IStoreSession, T> work);

    /// <summary>Runs work in one write transaction: committed when it returns, rolled back when it throws.</summary>
    Task<T> WriteAsync<T>(Func<IStoreSession, T> work);
}

/// <summary>Parameterised SQL inside one connection (and transaction, for writes).</summary>
public interface IStoreSession
{
    int Execute(string sql, params (string Name, object? Value)[] args);

    long Insert(string sql, params (string Name, object? Value)[] args);

    long Scalar(string sql, params (string Name, object? Value)[] args);

    List<T> Query<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args);

    T? Single<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) where T : class;
}
