/*
 * Opens an assembly as metadata, without loading it for execution, and lists which of its
 * outermost types refer to which others. Read walks the type definitions; for each one the Add
 * helpers and the signature decoder put the type handles they meet into a single set, which is
 * then turned into named pairs. Signatures report through Collector, while IL bodies go through
 * Tokens, which picks out the metadata tokens, and AddToken, which resolves them to types. The
 * helpers share that set through Collector.Found, so it has to be assigned before anything is
 * decoded.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Citywreck.Game.Tests.Structure;

/// <summary>
/// Which types of an assembly use which other types of the same assembly, read from its metadata:
/// base types, interfaces, field, method, property and local signatures, attributes, generic
/// constraints and every token in the method bodies. Nested and compiler-made types count for
/// the type they sit in. Constants are copied in by the compiler and leave no trace.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// Both names are full names of outermost types. Value equality lets the set in Read fold
    /// repeated uses into one.
    /// </summary>
    public readonly record struct Use(string FromType, string ToType);

    public static List<Use> Read(string assemblyPath)
    {
        // The metadata reader looks into memory owned by this PEReader, so all decoding must
        // finish before it is disposed. The returned list holds plain strings and outlives it.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        var names = new Dictionary<TypeDefinitionHandle, string>();
        // Names for all definitions come first, because a type may refer to one that appears later
        // in the table.
        foreach (var h in md.TypeDefinitions) names[h] = OuterName(md, h);
        var provider = new Collector(md);
        var uses = new HashSet<Use>();
        foreach (var h in md.TypeDefinitions)
        {
            var from = names[h];
            var t = md.GetTypeDefinition(h);
            var found = new HashSet<TypeDefinitionHandle>();
            // A fresh set per type keeps one type's findings from being credited to the next.
            provider.Found = found;
            AddType(md, provider, t.BaseType);
            foreach (var ih in t.GetInterfaceImplementations()) AddType(md, provider, md.GetInterfaceImplementation(ih).Interface);
            AddAttributes(md, provider, t.GetCustomAttributes());
            AddConstraints(md, provider, t.GetGenericParameters());
            foreach (var fh in t.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                f.DecodeSignature(provider, null);
                AddAttributes(md, provider, f.GetCustomAttributes());
            }
            foreach (var ph in t.GetProperties()) md.GetPropertyDefinition(ph).DecodeSignature(provider, null);
            foreach (var eh in t.GetEvents()) AddType(md, provider, md.GetEventDefinition(eh).Type);
            foreach (var mh in t.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                m.DecodeSignature(provider, null);
                AddAttributes(md, provider, m.GetCustomAttributes());
                AddConstraints(md, provider, m.GetGenericParameters());
                // A relative address of 0 means there is no IL body, as with abstract methods;
                // only the signature, attributes and constraints count then.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                    md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
                foreach (var token in Tokens(body.GetILBytes()))
                    AddToken(md, provider, MetadataTokens.EntityHandle(token));
            }
            foreach (var to in found)
            {
                // Nested types already carry their outer type's name here, so a lambda's closure
                // class using its own outer type compares equal and is dropped.
                var target = names[to];
                if (target != from) uses.Add(new Use(from, target));
            }
        }
        return uses.ToList();
    }

    /// <summary>Full name of the outermost type a type sits in.</summary>
    private static string OuterName(MetadataReader md, TypeDefinitionHandle h)
    {
        // Metadata stores the namespace on the outermost type and leaves it empty on nested ones,
        // so the climb must come before the namespace is read.
        var t = md.GetTypeDefinition(h);
        while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
        var ns = md.GetString(t.Namespace);
        var name = md.GetString(t.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private static void AddType(MetadataReader md, Collector p, EntityHandle h)
    {
        // Interfaces have no base type, so a nil handle is normal.
        if (h.IsNil) return;
        // A TypeReference matches no case and is ignored, since it names a type of another
        // assembly. A TypeSpecification, such as a constructed generic, is decoded so that its
        // arguments are still found.
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition: p.Found!.Add((TypeDefinitionHandle)h); break;
            case HandleKind.TypeSpecification: md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(p, null); break;
        }
    }

    private static void AddToken(MetadataReader md, Collector p, EntityHandle h)
    {
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeSpecification:
                AddType(md, p, h); break;
            case HandleKind.MethodDefinition:
                p.Found!.Add(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()); break;
            case HandleKind.FieldDefinition:
                p.Found!.Add(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()); break;
            // A member of a constructed generic arrives this way even when the generic is defined
            // here, so both its parent and its signature are followed.
            case HandleKind.MemberReference:
                var mr = md.GetMemberReference((MemberReferenceHandle)h);
                if (mr.Parent.Kind == HandleKind.MethodDefinition) AddToken(md, p, mr.Parent);
                else AddType(md, p, mr.Parent);
                if (mr.GetKind() == MemberReferenceKind.Method) mr.DecodeMethodSignature(p, null);
                else mr.DecodeFieldSignature(p, null);
                break;
            // A call such as GetComponent<StatusC>() names the method and its type arguments
            // separately; decoding the specification is what finds StatusC.
            case HandleKind.MethodSpecification:
                var ms = md.GetMethodSpecification((MethodSpecificationHandle)h);
                AddToken(md, p, ms.Method);
                ms.DecodeSignature(p, null);
                break;
        }
    }

    private static void AddAttributes(MetadataReader md, Collector p, CustomAttributeHandleCollection attrs)
    {
        foreach (var ah in attrs) AddToken(md, p, md.GetCustomAttribute(ah).Constructor);
    }

    private static void AddConstraints(MetadataReader md, Collector p, GenericParameterHandleCollection gps)
    {
        foreach (var gh in gps)
            foreach (var ch in md.GetGenericParameter(gh).GetConstraints())
                AddType(md, p, md.GetGenericParameterConstraint(ch).Type);
    }

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: 0xFE01 is
    /// stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The metadata tokens an IL body names (strings and signatures of indirect calls left out).</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short code = il[i++];
            // 0xFE is a prefix: the bytes FE 01 combine to 0xFE01, and the cast gives the same
            // negative key as the table.
            if (code == 0xFE) code = (short)(0xFE00 | il[i++]);
            // Each operand must be skipped by its exact size; one byte off and operand data would
            // be read as opcodes.
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A switch holds a count and then that many 4-byte targets: with 3 targets, 4 + 4
                // * 3 = 16 bytes are skipped.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, i); i += 4; break;
                // The remaining operand kinds are 4 bytes wide, including long branches, 32-bit
                // integers, floats and string tokens.
                default: i += 4; break;
            }
        }
    }

    /// <summary>Walks signatures and keeps the types of this assembly it meets.</summary>
    private sealed class Collector(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        public HashSet<TypeDefinitionHandle>? Found;
        /// <summary>
        /// Recording the handle is the real result; the int that the decoder passes around is a
        /// dummy.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { Found!.Add(handle); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            md.GetTypeSpecification(handle).DecodeSignature(this, context);
            return 0;
        }
        /// <summary>
        /// The decoder visits element types and type arguments before it calls these methods, so
        /// they have nothing to add. For StatusC[], StatusC is recorded first and GetSZArrayType
        /// then returns 0.
        /// </summary>
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? context, int index) => 0;
        public int GetGenericTypeParameter(object? context, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
