namespace QON;

/// <summary>Makes <see cref="PD{T}"/> handles that share one cleaning callback.</summary>
public class Factory<T> where T : new()
{
    public Action<T> free;

    public Factory(Action<T> free) => this.free = free;

    public PD<T> create() => new(free);
}
