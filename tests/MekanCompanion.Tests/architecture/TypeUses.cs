/*
 * Gathers, by reflection, every type that one type touches, so a test can check which parts of the
 * program depend on which. Of walks the base type, the interfaces and the declared members, and
 * hands each method and constructor to Method. Method records the signature and locals, then steps
 * through the raw IL and passes each resolved member to Token, which picks out the types it names.
 * All of them write through Add into one shared set, which removes duplicates.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace MekanCompanion.Tests.Architecture;

/// <summary>
/// The types a type uses: its base and interfaces, the signatures of its members and every type,
/// method and field its method bodies name (read from the IL), generic arguments included.
/// </summary>
internal static class TypeUses
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out: the base type itself is recorded, but not the
    /// types its members use.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// Property and event accessors also come back from GetMembers as methods, so their bodies are
    /// read too. A nested type matches no case here and needs its own call to Of.
    /// </summary>
    public static IEnumerable<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Add(found, type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(found, i);
        }

        foreach (var member in type.GetMembers(Everything))
        {
            switch (member)
            {
                case FieldInfo f:
                    Add(found, f.FieldType);
                    break;
                case PropertyInfo p:
                    Add(found, p.PropertyType);
                    break;
                case EventInfo e:
                    Add(found, e.EventHandlerType);
                    break;
                case MethodBase m:
                    Method(found, m);
                    break;
            }
        }

        return found;
    }

    private static void Method(HashSet<Type> found, MethodBase method)
    {
        if (method is MethodInfo mi)
        {
            Add(found, mi.ReturnType);
        }

        foreach (var p in method.GetParameters())
        {
            Add(found, p.ParameterType);
        }

        // Abstract and extern methods have no IL body; their signature types are already recorded
        // by now.
        var body = method.GetMethodBody();
        if (body is null)
        {
            return;
        }

        foreach (var local in body.LocalVariables)
        {
            Add(found, local.LocalType);
        }

        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens inside generic code may refer to T, and ResolveMember needs these arguments to
        // resolve them. A constructor throws on GetGenericArguments, hence the IsGenericMethod
        // test first.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // No fixed step: each instruction moves on by its opcode size plus its operand size. A
        // wrong operand size would make the next read start in the middle of an instruction.
        for (var at = 0; at < il.Length;)
        {
            // 0xFE starts a two-byte opcode. The bytes FE 01 become 0xFE01, which as a short is
            // -511, the Value that OpCodes.Ceq has as a key.
            var value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            var op = OpCodesByValue[value];
            at += op.Size;
            // A switch holds a count and then four bytes per target, so three targets take 16
            // bytes. The default of four covers tokens, long branches, 32-bit integers and 32-bit
            // floats.
            var operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok)
            {
                Token(found, module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs));
            }

            at += operand;
        }
    }

    private static void Token(HashSet<Type> found, MemberInfo? member)
    {
        switch (member)
        {
            case Type t:
                Add(found, t);
                break;
            case FieldInfo f:
                Add(found, f.DeclaringType);
                Add(found, f.FieldType);
                break;
            // For a called method only the declaring type and generic arguments count, not its
            // parameter or return types.
            case MethodBase m:
                Add(found, m.DeclaringType);
                if (m is MethodInfo { IsGenericMethod: true } g)
                {
                    foreach (var a in g.GetGenericArguments())
                    {
                        Add(found, a);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Strips arrays, pointers and refs before storing, so List&lt;int&gt;[] adds List&lt;int&gt;
    /// and then int. Stopping when the set already holds the type also ends the recursion.
    /// </summary>
    private static void Add(HashSet<Type> found, Type? type)
    {
        while (type is not null && (type.HasElementType))
        {
            type = type.GetElementType();
        }

        if (type is null || type.IsGenericParameter || !found.Add(type))
        {
            return;
        }

        if (type.IsGenericType)
        {
            foreach (var a in type.GetGenericArguments())
            {
                Add(found, a);
            }
        }
    }
}
