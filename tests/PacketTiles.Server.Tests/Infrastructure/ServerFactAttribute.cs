using Xunit.Abstractions;
using Xunit.Sdk;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>
/// A fact of the server suite. Its class runs on SQLite or on PostgreSQL (by its database type argument);
/// on PostgreSQL it is reported as skipped when PACKETTILES_TEST_POSTGRES is not set.
/// </summary>
[XunitTestCaseDiscoverer("PacketTiles.Server.Tests.Infrastructure.ServerFactDiscoverer", "PacketTiles.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ServerFactAttribute : FactAttribute;

public sealed class ServerFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        var display = options.MethodDisplayOrDefault();
        var displayOptions = options.MethodDisplayOptionsOrDefault();
        if (NeedsPostgres(method.TestClass.Class.ToRuntimeType()) && PostgresDatabase.AdminConnection is null)
        {
            yield return new SkippedTestCase(diagnostics, display, displayOptions, method, $"{PostgresDatabase.Variable} is not set");
            yield break;
        }
        yield return new XunitTestCase(diagnostics, display, displayOptions, method);
    }

    /// <summary>
    /// Whether PostgresDatabase appears among the type arguments of the class, its bases or its fixtures,
    /// or as the database of a fixture.
    /// </summary>
    private static bool NeedsPostgres(Type? type) =>
        type is not null && (Mentions(type) || NeedsPostgres(type.BaseType) || type.GetInterfaces().Any(Mentions));

    private static bool Mentions(Type type) =>
        type == typeof(PostgresDatabase) || (type.IsGenericType && type.GetGenericArguments().Any(Mentions))
        || type.GetProperty("Database")?.PropertyType == typeof(PostgresDatabase);
}

public sealed class SkippedTestCase : XunitTestCase
{
    private string _reason = "";

    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public SkippedTestCase() { }

    public SkippedTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method, string reason)
        : base(diagnostics, display, displayOptions, method) => _reason = reason;

    protected override string GetSkipReason(IAttributeInfo factAttribute) => _reason;

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("SkipReason", _reason);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        _reason = data.GetValue<string>("SkipReason");
        base.Deserialize(data);
    }
}
