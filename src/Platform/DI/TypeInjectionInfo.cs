/*
 * Scans a type by reflection for what is marked with InjectAttribute and turns it into plans:
 * fields and properties to set, methods to call and a constructor to build with. Of is the way in;
 * it scans a type on first request and afterwards returns the cached result. The constructor is
 * chosen later, on the first read of Constructor, so an abstract type or an interface can still be
 * described. Both paths hold the lock on Cache, which also guards the shared Nullability context.
 */
using System.Reflection;

namespace Ostrelan.Platform.DI;

/// <summary>What the container fills on one type, found once by reflection and cached.</summary>
internal sealed class TypeInjectionInfo
{
    /// <summary>
    /// Doubles as the lock for the lazy constructor choice and for Nullability. Entries are never
    /// removed.
    /// </summary>
    private static readonly Dictionary<Type, TypeInjectionInfo> Cache = new();
    /// <summary>
    /// NullabilityInfoContext is not thread-safe, so whatever reaches it, Parameters included, must
    /// run under the lock on Cache.
    /// </summary>
    private static readonly NullabilityInfoContext Nullability = new();

    private TypeInjectionInfo(Type type)
    {
        Type = type;
        var members = new List<InjectableMember>();
        var methods = new List<InjectableMethod>();
        // Base types first: a base class's Init runs before its subclass's.
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        // DeclaredOnly makes each level of the chain report just its own members. Without it
        // inherited members would be listed again at each level; a base class's private fields are
        // found only by asking that base.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(flags))
            {
                var attr = field.GetCustomAttribute<InjectAttribute>();
                if (attr is null)
                    continue;
                bool optional = attr.Optional || IsNullable(Nullability.Create(field));
                members.Add(new InjectableMember(field.FieldType, optional, field.Name, (o, v) => field.SetValue(o, v)));
            }

            foreach (var property in t.GetProperties(flags))
            {
                var attr = property.GetCustomAttribute<InjectAttribute>();
                if (attr is null)
                    continue;
                // A private or init setter will do; a get-only property fails the scan of the
                // whole type.
                var setter = property.GetSetMethod(nonPublic: true)
                             ?? throw new InjectionException($"{TypeNames.Of(t)}.{property.Name} is marked for injection but has no setter.");
                bool optional = attr.Optional || IsNullable(Nullability.Create(property));
                members.Add(new InjectableMember(property.PropertyType, optional, property.Name, (o, v) => setter.Invoke(o, [v])));
            }

            foreach (var method in t.GetMethods(flags))
            {
                if (method.GetCustomAttribute<InjectAttribute>() is null)
                    continue;
                if (method.IsGenericMethodDefinition)
                    throw new InjectionException($"{TypeNames.Of(t)}.{method.Name} is marked for injection but is generic.");
                // An override marked in a subclass replaces the base method; only the most derived runs.
                if (method.IsVirtual && method.GetBaseDefinition().DeclaringType != t)
                    methods.RemoveAll(m => m.Method.GetBaseDefinition() == method.GetBaseDefinition());
                // With a virtual Init marked in both A and its subclass B, A's entry is gone by
                // now and B's lands after A's other methods, so Init is listed once.
                methods.Add(new InjectableMethod(method, Parameters(method)));
            }
        }

        Members = members.ToArray();
        Methods = methods.ToArray();
        // Methods count as well as fields and properties; a marked constructor does not.
        HasMembers = Members.Length > 0 || Methods.Length > 0;
    }

    public Type Type { get; }

    public InjectableMember[] Members { get; }

    public InjectableMethod[] Methods { get; }

    public bool HasMembers { get; }

    public static TypeInjectionInfo Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var info))
            {
                info = new TypeInjectionInfo(type);
                // Reached only when the scan succeeded, so a type that fails is scanned again, and
                // throws again, at the next request.
                Cache[type] = info;
            }

            return info;
        }
    }

    /// <summary>The constructor to build with: the one marked [Inject], else the only public one, else the longest public one.</summary>
    public ConstructorPlan Constructor
    {
        get
        {
            // A failed choice leaves the field null, so each later read repeats the search and
            // throws again.
            lock (Cache)
                return _constructor ??= FindConstructor();
        }
    }

    private ConstructorPlan? _constructor;

    private ConstructorPlan FindConstructor()
    {
        if (Type.IsAbstract || Type.IsInterface)
            throw new InjectionException($"Cannot instantiate {TypeNames.Of(Type)}: it is abstract or an interface; bind it to a concrete type.");
        // Non-public constructors are fetched so that a marked private one can be chosen; the
        // unmarked fallback below looks at public ones only.
        var all = Type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(c => c.GetCustomAttribute<InjectAttribute>() is not null).ToArray();
        if (marked.Length > 1)
            throw new InjectionException($"{TypeNames.Of(Type)} has more than one constructor marked [Inject].");
        ConstructorInfo? chosen = marked.Length == 1 ? marked[0] : null;
        if (chosen is null)
        {
            // Sorted longest first, so comparing the first two is enough to detect a tie: lengths
            // 3, 3, 1 throw, while 3, 1, 1 pick the first.
            var publics = all.Where(c => c.IsPublic).OrderByDescending(c => c.GetParameters().Length).ToArray();
            if (publics.Length == 0)
            {
                // Reflection does not list a struct's implicit parameterless constructor, so a
                // null Constructor with no parameters stands for it.
                if (Type.IsValueType)
                    return new ConstructorPlan(null, []);
                throw new InjectionException($"{TypeNames.Of(Type)} has no public constructor.");
            }

            if (publics.Length > 1 && publics[0].GetParameters().Length == publics[1].GetParameters().Length)
                throw new InjectionException($"{TypeNames.Of(Type)} has several public constructors of {publics[0].GetParameters().Length} parameters; mark one [Inject].");
            chosen = publics[0];
        }

        return new ConstructorPlan(chosen, Parameters(chosen));
    }

    private static InjectableParameter[] Parameters(MethodBase method) =>
        method.GetParameters().Select(p =>
        {
            var attr = p.GetCustomAttribute<InjectAttribute>();
            // Any one of three things makes a parameter optional: the attribute, a default value
            // or a nullable type. So "int count = 5" is optional with 5, and "string? name" is
            // optional with null.
            bool optional = (attr?.Optional ?? false) || p.HasDefaultValue || IsNullable(Nullability.Create(p));
            return new InjectableParameter(p.ParameterType, optional, p.Name ?? "?", p.HasDefaultValue ? p.DefaultValue : null);
        }).ToArray();

    /// <summary>
    /// Either state being nullable is enough. A reference type compiled without nullable
    /// annotations reports Unknown and so counts as required.
    /// </summary>
    private static bool IsNullable(NullabilityInfo info) =>
        info.WriteState == NullabilityState.Nullable || info.ReadState == NullabilityState.Nullable
        || Nullable.GetUnderlyingType(info.Type) is not null;
}

internal sealed record InjectableMember(Type Type, bool Optional, string Name, Action<object, object?> Set);

/// <summary>
/// A null DefaultValue means either no default or a default of null; Optional tells whether the
/// parameter may go unresolved.
/// </summary>
internal sealed record InjectableParameter(Type Type, bool Optional, string Name, object? DefaultValue);

internal sealed record InjectableMethod(MethodInfo Method, InjectableParameter[] Parameters);

/// <summary>
/// Constructor is null only for a value type without a public or marked constructor, so users of
/// the plan must handle that case.
/// </summary>
internal sealed record ConstructorPlan(ConstructorInfo? Constructor, InjectableParameter[] Parameters);
