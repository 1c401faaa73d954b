namespace Ragfall.Services;

/// <summary>
/// A stand-in's request that finishes later, on the main thread: poll <see cref="IsDone"/> from a
/// routine, or listen to <see cref="Completed"/>. It ends once, with a result or an error.
/// </summary>
public sealed class ServiceOperation<T> where T : class
{
    public bool IsDone { get; private set; }
    public bool IsSuccessful => IsDone && Error is null;
    public T? Result { get; private set; }
    public string? Error { get; private set; }

    public event Action<ServiceOperation<T>>? Completed;

    internal void Succeed(T result) => Finish(result ?? throw new ArgumentNullException(nameof(result)), null);

    internal void Fail(string error) => Finish(null, error ?? throw new ArgumentNullException(nameof(error)));

    private void Finish(T? result, string? error)
    {
        if (IsDone) throw new InvalidOperationException("the operation has already finished");
        Result = result;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public override string ToString() => !IsDone ? "pending" : Error is null ? $"done: {Result}" : $"failed: {Error}";
}
