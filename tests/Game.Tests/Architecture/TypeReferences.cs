/*
 * Collects, by reflection and a walk over raw IL, the set of types that one type depends on, which
 * the folder test then checks against its allowed uses. Of reads the declaration and hands each
 * method and constructor to AddBody, which decodes the instructions and passes their metadata
 * tokens to AddMember. Each find goes through Add, which strips a type down to its plain
 * definition before storing it. The opcode table is the only state kept between calls, and it is
 * only read once built.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Ostrelan.Game.Tests.Architecture;

/// <summary>
/// The types a type uses: its base and interfaces, the types of its members' signatures and locals, and
/// every type, field and method its code names (read from the IL), generic arguments included.
/// </summary>
internal static class TypeReferences
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// The key is the opcode's signed 16-bit value. One-byte opcodes stay positive, while two-byte
    /// ones start with 0xFE and come out negative, so AddBody must build its lookup value the same
    /// way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// Nested types are not entered, including those that hold lambda bodies and iterator or async
    /// code. A caller must pass them in themselves, as the folder test does by going over
    /// Assembly.GetTypes and reporting under the outermost type.
    /// </summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Add(found, type.BaseType);
        foreach (var i in type.GetInterfaces())
            Add(found, i);
        foreach (var a in type.GetCustomAttributesData())
            Add(found, a.AttributeType);
        foreach (var f in type.GetFields(Declared))
            Add(found, f.FieldType);
        foreach (var p in type.GetProperties(Declared))
            Add(found, p.PropertyType);
        foreach (var e in type.GetEvents(Declared))
            Add(found, e.EventHandlerType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo info)
                Add(found, info.ReturnType);
            foreach (var p in m.GetParameters())
                Add(found, p.ParameterType);
            AddBody(found, type, m);
        }

        return found;
    }

    private static void AddBody(HashSet<Type> found, Type type, MethodBase method)
    {
        // Abstract, interface and extern methods have no body; their signatures were already added
        // by Of.
        var body = method.GetMethodBody();
        if (body is null)
            return;
        foreach (var local in body.LocalVariables)
            Add(found, local.LocalType);
        var il = body.GetILAsByteArray() ?? [];
        // A token inside generic code may refer to T of the type or of the method, and resolves
        // only with these arguments at hand. Constructors report IsGenericMethod as false, which
        // keeps GetGenericArguments from being called on them, where it would throw.
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            // The bytes FE 01 (ceq) give 0xFE01 and a step of two, while 2A (ret) gives 0x2A and a
            // step of one. After the step, at stands on the operand and must move by exactly its
            // size, or operand bytes would be read as opcodes.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    AddMember(found, method.Module, BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets, so a
                    // count of 3 skips 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    private static void AddMember(HashSet<Type> found, Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
        {
            // A token that does not resolve adds nothing and the walk goes on; other exceptions
            // reach the caller.
            return;
        }

        switch (member)
        {
            case Type t:
                Add(found, t);
                break;
            case FieldInfo f:
                Add(found, f.DeclaringType);
                Add(found, f.FieldType);
                break;
            case MethodBase m:
                Add(found, m.DeclaringType);
                if (m is MethodInfo info)
                {
                    Add(found, info.ReturnType);
                    // The arguments of a call such as AddComponent<Button>() appear neither in the
                    // declaring type nor always in the signature, so they are added on their own.
                    if (info.IsGenericMethod)
                        foreach (var arg in info.GetGenericArguments())
                            Add(found, arg);
                }
                foreach (var p in m.GetParameters())
                    Add(found, p.ParameterType);
                break;
        }
    }

    private static void Add(HashSet<Type> found, Type? type)
    {
        if (type is null || type.IsGenericParameter)
            return;
        // Arrays, by-ref types and pointers count as their element type, however deeply wrapped.
        if (type.HasElementType)
        {
            Add(found, type.GetElementType());
            return;
        }

        if (type.IsConstructedGenericType)
        {
            foreach (var arg in type.GetGenericArguments())
                Add(found, arg);
            // Storing the definition makes List<int> and List<string> one entry:
            // Dictionary<string, Foo[]> adds string, Foo and Dictionary<,>.
            type = type.GetGenericTypeDefinition();
        }

        found.Add(type);
    }

    /// <summary>
    /// The default covers the four-byte operands: long branches, 32-bit integers, single floats,
    /// and string and signature tokens. InlineSwitch has no fixed size, so AddBody handles it
    /// before coming here.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
