/*
 * Walks a method's IL one instruction at a time, resolves each method token in the caller's
 * generic context and keeps the closed, non-abstract generic targets. The walk relies on exact
 * instruction lengths, since one wrong step would read operand bytes as opcodes. CodeWarmUp
 * prepares the results and passes them back in to follow calls deeper.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The closed generic methods a method's code calls or makes delegates of (a dictionary of chars, a list of
/// pairs): read from its IL, each with its type arguments, so they can be compiled before their first call.
/// </summary>
internal static class CalledMethods
{
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Lists a target once per call site, so the caller removes duplicates; empty when there is no
    /// readable body.
    /// </summary>
    public static List<MethodBase> GenericOf(MethodBase method)
    {
        var found = new List<MethodBase>();
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return found;
        }
        if (il is null) return found;
        var typeArguments = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : null;
        // Constructors throw on GetGenericArguments, hence the check first.
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            // Two-byte opcodes start with 0xFE and match OpCode.Value as a signed short: FE 06
            // becomes -506, while 28 stays 40.
            var value = il[at] == 0xFE && at + 1 < il.Length ? unchecked((short)(0xFE00 | il[at + 1])) : il[at];
            if (!Codes.TryGetValue(value, out var op)) break; // not IL as expected: stop reading rather than guess
            at += op.Size;
            if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length
                && Resolve(method.Module, BitConverter.ToInt32(il, at), typeArguments, methodArguments) is { } called)
                found.Add(called);
            // Skips the operand; a switch holds a count and that many 4-byte targets, so 3 targets
            // take 16 bytes.
            at += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * (at + 4 <= il.Length ? BitConverter.ToInt32(il, at) : 0),
                _ => 4,
            };
        }
        return found;
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            var called = module.ResolveMethod(token, typeArguments, methodArguments);
            // Open methods cannot be compiled, and abstract ones, interface calls included, have
            // no body.
            if (called is null || called.ContainsGenericParameters || called.IsAbstract) return null;
            var generic = called.IsGenericMethod || called.DeclaringType is { IsGenericType: true };
            return generic ? called : null;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException)
        {
            return null;
        }
    }
}
