/*
 * Declares two component types with the same short name in different namespaces.
 */
namespace Engine.Tests.Documents.First
{
    internal sealed class Twin : Component
    {
    }
}

namespace Engine.Tests.Documents.Second
{
    internal sealed class Twin : Component
    {
    }
}
