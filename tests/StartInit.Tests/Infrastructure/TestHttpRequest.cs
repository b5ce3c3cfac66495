namespace StartInit.Tests.Infrastructure;

/// <summary>One request as <see cref="TestHttpServer"/> saw it.</summary>
public sealed record TestHttpRequest(string Path, string Range);
