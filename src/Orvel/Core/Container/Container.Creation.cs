/*
 * Builds objects by reflection and finds the values for their parameters and properties.
 * CreateInstance picks a constructor, invokes it with the arguments GetDependencies collected,
 * then sets the marked properties; Call uses GetDependencies for methods too. Dependencies come
 * from Make, so a nested build goes through the same build stack, where Resolve detects cycles.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Orvel;

public partial class Container
{
    /// <summary>
    /// Constructs the type through the first public constructor whose parameters can be filled,
    /// then fills its properties marked with <see cref="InjectObject"/>. Null for a type that cannot be built.
    /// </summary>
    internal object? CreateInstance(BindData bindData, Type? type, object?[]? userParams)
    {
        // Resolve passes a null type for a service without a factory, so making an unbound service
        // gives null instead of an exception.
        if (IsUnableType(type))
            return null;

        // This stands outside the try, so a failure to fill the parameters reaches the caller as
        // it is, while constructor and property failures are wrapped with the service name.
        var (constructor, args) = GetConstructorsInjectParams(bindData, type!, userParams);
        try
        {
            // A type without public constructors, such as a struct that declares none, is left to
            // Activator. DoNotWrapExceptions lets the constructor's own exception arrive here
            // without a TargetInvocationException around it.
            object? instance = constructor is null
                ? Activator.CreateInstance(type!)
                : constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
            // Properties are set after the constructor has returned, so constructor code cannot
            // use them yet.
            ResolveFieldInject(type!, instance!);
            return instance;
        }
        catch (Exception e)
        {
            throw new RuntimeException(string.Format("服务 [{0}] 实例创建异常>服务类型:{1}" + "\n" + "{2}", bindData.service, type, e));
        }
    }

    /// <summary>The first public constructor (in declaration order) whose parameters fill; else the first one's failure.</summary>
    private (ConstructorInfo? Constructor, object?[] Args) GetConstructorsInjectParams(BindData bindData, Type type, object?[]? userParams)
    {
        var constructors = type.GetConstructors();
        if (constructors.Length == 0)
            return (null, []);

        ExceptionDispatchInfo? firstFailure = null;
        foreach (var constructor in constructors)
        {
            try
            {
                // Each attempt starts with the full caller values, because GetDependencies works
                // on a copy. Shared services made during a failed attempt stay stored in the
                // container.
                return (constructor, GetDependencies(bindData, constructor.GetParameters(), userParams));
            }
            catch (Exception e)
            {
                firstFailure ??= ExceptionDispatchInfo.Capture(e);
            }
        }
        // With at least one constructor and no success, a failure has been captured. Throw keeps
        // its stack trace and does not return; the line below only satisfies the compiler.
        firstFailure!.Throw();
        return (null, []);
    }

    private void ResolveFieldInject(Type type, object instance)
    {
        foreach (var property in type.GetProperties(propertyBindingFlags))
        {
            if (!property.IsDefined(typeof(InjectObject), false))
                continue;
            // The service is looked up by the property's type name. There is no fallback to a
            // default: a marked property without a matching service fails the whole build.
            if (!MakeFromContextualService(Type2Service(property.PropertyType), property.PropertyType, out var value))
            {
                throw new RuntimeException(string.Format("处理属性注入异常>类型:{0},注入属性名:{1},属性类型:{2}",
                    property.DeclaringType, property.Name, property.PropertyType));
            }
            property.SetValue(instance, value);
        }
    }

    /// <summary>Fills parameters from the caller values first, then from the container, then from declared defaults.</summary>
    private object?[] GetDependencies(BindData bindData, ParameterInfo[] parameters, object?[]? userParams)
    {
        if (parameters.Length == 0)
            return [];

        var remaining = new List<object?>(userParams ?? []);
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var parameterType = parameter.ParameterType;
            object? value;

            // An object or object[] parameter takes everything left, so later parameters get no
            // caller values. With 5, "a", "b" for (int n, object[] rest), n takes 5 and rest
            // becomes ["a", "b"]. A single leftover goes to an object parameter as itself, not as
            // an array.
            if (remaining.Count > 0 && (parameterType == typeof(object) || parameterType == typeof(object[])))
            {
                value = parameterType == typeof(object) && remaining.Count == 1 ? remaining[0] : remaining.ToArray();
                remaining.Clear();
            }
            else if (!TakeFittingValue(remaining, parameterType, out value))
            {
                // Strings, arrays and delegates count as classes here; numbers, enums and other
                // structs take the primitive path. Caller values that fitted no parameter are
                // ignored.
                value = parameterType.IsClass || parameterType.IsInterface
                    ? ResolveClass(bindData, parameter)
                    : ResolvePrimitive(bindData, parameter);
            }

            if (value is null || !parameterType.IsInstanceOfType(value))
                throw new RuntimeException(string.Format("参数类型 [{0}] 注入失败>实例类型:{1}", parameterType, value?.GetType()));
            args[i] = value;
        }
        return args;
    }

    private static bool TakeFittingValue(List<object?> remaining, Type type, out object? value)
    {
        for (int i = 0; i < remaining.Count; i++)
        {
            // The first value that fits wins, even by conversion, so the caller's order matters:
            // with "7" and 3 left, an int parameter takes "7" as 7 and leaves 3. Removal keeps one
            // value from filling two parameters.
            if (ChangeType(remaining[i], type, out value))
            {
                remaining.RemoveAt(i);
                return true;
            }
        }
        value = null;
        return false;
    }

    private object? ResolveClass(BindData bindData, ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        // Reached only when no caller values remain, since GetDependencies would otherwise have
        // handed them over as the array.
        if (type == typeof(object[]))
            return Array.Empty<object>();
        if (type == typeof(object))
            return null;
        if (MakeFromContextualService(Type2Service(type), type, out var value))
            return value;
        if (parameter.IsOptional)
            return parameter.DefaultValue;
        throw new RuntimeException(string.Format("处理类类型参数异常>参数名:{0},参数类型:{1}", parameter.Name, type));
    }

    private object? ResolvePrimitive(BindData bindData, ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        if (MakeFromContextualService(Type2Service(type), type, out var value))
            return value;
        if (parameter.IsOptional)
            return parameter.DefaultValue;
        if (Nullable.GetUnderlyingType(type) is not null)
            return null;
        throw new RuntimeException(string.Format("处理基础类型参数异常>参数名:{0},参数类型:{1}", parameter.Name, type));
    }

    private bool MakeFromContextualService(string service, Type type, out object? value)
    {
        value = null;
        // CanMake has to come first: Make returns null for an unbound service, and ChangeType
        // accepts null, so a missing service would look like a found one.
        return CanMake(service) && ChangeType(Make(service), type, out value);
    }

    /// <summary>
    /// Whether the value fits the type: null fits anything, an instance fits unchanged, and a primitive
    /// value converts to another primitive kind (numbers, booleans, characters, text, dates) when it can.
    /// </summary>
    private static bool ChangeType(object? value, Type type, out object? result)
    {
        result = value;
        if (value is null || type.IsInstanceOfType(value))
            return true;

        result = null;
        if (value is not IConvertible || !IsConvertibleKind(type))
            return false;
        try
        {
            // The invariant culture makes "1.5" convert to the same double on every machine.
            // Failed conversions, such as "abc" to int or 300 to byte, count as not fitting, so
            // the caller can try the next value.
            result = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Enums are not primitive, so an enum parameter accepts an enum instance but no number or
    /// text.
    /// </summary>
    private static bool IsConvertibleKind(Type type) =>
        type.IsPrimitive || type == typeof(string) || type == typeof(decimal) || type == typeof(DateTime);
}
