namespace CommonBase;

/// <summary>
/// One subscription to an event. The <c>Subscriber</c> operations deliver a fire with zero, one or two untyped
/// arguments and answer whether the fire goes on. After <see cref="disconnect"/> the connection is inert for good.
/// </summary>
public interface IConnection
{
    int group { get; }

    bool Subscriber();

    bool Subscriber(object p);

    bool Subscriber(object x, object y);

    bool connected();

    void disconnect();
}
