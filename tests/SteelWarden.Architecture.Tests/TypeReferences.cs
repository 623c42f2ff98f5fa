/*
 * Lists the types used by each type of an assembly, reading the compiled file's metadata and IL
 * without loading it for execution. Of opens the file and ReadAll walks the type definitions,
 * handing each method to Method, which also scans its instructions. Whatever is found, be it a
 * type handle, a signature or an instruction token, ends in Add, with Provider turning signatures
 * into flat arrays of names. Add stamps each entry with the fields user, userNs and where, so
 * these must be set before anything is decoded. The layer tests filter the resulting list by
 * assembly and namespace.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace SteelWarden.Architecture.Tests;

/// <summary>A type that one type of an assembly uses: in which assembly and namespace it lives, and where the use is
/// (a base type, a field, a signature, an attribute or an instruction of a method body).</summary>
public readonly record struct TypeUse(string user, string userNamespace, string assembly, string ns, string name,
    string where)
{
    public override string ToString() => $"{user} uses {ns}.{name} ({assembly}) in {where}";
}

/// <summary>Reads an assembly's metadata and lists, for each of its types, every type it refers to: through its base
/// type and interfaces, generic constraints, field, method, property and local signatures, custom attributes, and the
/// tokens of the instructions in its method bodies. Compiler-made nested types (closures, iterators) count as their
/// outermost declaring type.</summary>
public sealed class TypeReferences
{
    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, so two-byte opcodes have negative keys: ceq,
    /// encoded FE 01, is 0xFE01, which as a short is -511. Method must build its lookup key the
    /// same way.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Reads through memory owned by pe, so both are usable only until Of disposes the PEReader.
    /// The collected uses hold plain strings and outlive it.
    /// </summary>
    readonly MetadataReader md;
    readonly PEReader pe;
    readonly string assembly;
    readonly List<TypeUse> uses = new();
    string user = "", userNs = "", where = "";

    public static List<TypeUse> Of(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var r = new TypeReferences(pe);
        r.ReadAll();
        return r.uses;
    }

    TypeReferences(PEReader pe)
    {
        this.pe = pe;
        md = pe.GetMetadataReader();
        assembly = md.GetString(md.GetAssemblyDefinition().Name);
    }

    void ReadAll()
    {
        foreach (var h in md.TypeDefinitions)
        {
            var t = md.GetTypeDefinition(h);
            // A nested type has an empty namespace in metadata, so the user's name and namespace
            // come from the outermost type. What a closure class inside LayerTests uses is
            // therefore charged to LayerTests.
            var outer = Outermost(h);
            var o = md.GetTypeDefinition(outer);
            userNs = md.GetString(o.Namespace);
            user = userNs.Length == 0 ? md.GetString(o.Name) : userNs + "." + md.GetString(o.Name);
            // The metadata's pseudo-type for global members, not a type anyone declared.
            if (user == "<Module>") continue;
            where = "its base type";
            // Interfaces have no base type; their handle is nil and there is nothing to decode.
            if (!t.BaseType.IsNil) Type(t.BaseType);
            where = "its interfaces";
            foreach (var i in t.GetInterfaceImplementations()) Type(md.GetInterfaceImplementation(i).Interface);
            where = "its attributes";
            Attributes(t.GetCustomAttributes());
            foreach (var g in t.GetGenericParameters()) Constraints(g);
            foreach (var fh in t.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                where = "field " + md.GetString(f.Name);
                Add(f.DecodeSignature(Provider.Instance, this));
                Attributes(f.GetCustomAttributes());
            }
            foreach (var ph in t.GetProperties())
            {
                var p = md.GetPropertyDefinition(ph);
                where = "property " + md.GetString(p.Name);
                Add(p.DecodeSignature(Provider.Instance, this));
                Attributes(p.GetCustomAttributes());
            }
            foreach (var mh in t.GetMethods()) Method(t, mh);
        }
    }

    TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
    {
        // Climbs one declaring type per turn: for C nested in B nested in A it goes C, B, A and
        // stops at A, whose declaring type is nil. A top-level type returns itself at once.
        while (true)
        {
            var d = md.GetTypeDefinition(h).GetDeclaringType();
            if (d.IsNil) return h;
            h = d;
        }
    }

    void Method(TypeDefinition t, MethodDefinitionHandle mh)
    {
        // The label takes the name of the type that holds the method, not of the outermost one, so
        // a nested type stays recognisable: LayerTests looks for "method BodyOnly.Run" while the
        // user is LayerTests.
        var m = md.GetMethodDefinition(mh);
        where = "method " + md.GetString(t.Name) + "." + md.GetString(m.Name);
        Add(m.DecodeSignature(Provider.Instance, this));
        Attributes(m.GetCustomAttributes());
        foreach (var ph in m.GetParameters()) Attributes(md.GetParameter(ph).GetCustomAttributes());
        foreach (var g in m.GetGenericParameters()) Constraints(g);
        // Abstract and extern methods have no body, hence address 0. Their signature, attributes
        // and constraints have been recorded by now.
        if (m.RelativeVirtualAddress == 0) return;
        var body = pe.GetMethodBody(m.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
        {
            var locals = md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(Provider.Instance, this);
            foreach (var l in locals) Add(l);
        }
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            // Opcodes take one byte, or two when the first is 0xFE. The cast wraps the two-byte
            // value to the negative short used as key in Operands.
            short code = il.ReadByte();
            if (code == 0xFE) code = (short)(0xFE00 | il.ReadByte());
            // Each case must consume exactly its operand's bytes. IL has no markers between
            // instructions, so one wrong size would make the loop take operand bytes for opcodes,
            // giving false tokens or a missing key.
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.ReadByte(); break;
                case OperandType.InlineVar: il.ReadInt16(); break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.ReadInt64(); break;
                case OperandType.InlineSwitch:
                    // A count followed by that many four-byte targets: three targets take 4 + 12 =
                    // 16 bytes.
                    int n = il.ReadInt32();
                    for (int i = 0; i < n; i++) il.ReadInt32();
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    // The top byte of the token selects the metadata table and the rest the row:
                    // 0x0A000005 is row 5 of the member references.
                    Token(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                default: il.ReadInt32(); break; // branch targets, int32, float32, strings
            }
        }
    }

    void Constraints(GenericParameterHandle gh)
    {
        // A constraint can itself be generic: IComparable<T> yields IComparable`1 and nothing for
        // T.
        foreach (var c in md.GetGenericParameter(gh).GetConstraints()) Type(md.GetGenericParameterConstraint(c).Type);
    }

    void Attributes(CustomAttributeHandleCollection attributes)
    {
        // An attribute is stored as a call of its constructor, so Token finds the attribute type
        // as the constructor's declaring type.
        foreach (var a in attributes) Token(md.GetCustomAttribute(a).Constructor);
    }

    /// <summary>The types an instruction's token names: a member's declaring type and signature, a type, a method's
    /// type arguments.</summary>
    void Token(EntityHandle h)
    {
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeReference:
            case HandleKind.TypeSpecification:
                Type(h);
                break;
            case HandleKind.FieldDefinition:
                // For members defined in this assembly the declaring type is enough: their own
                // signatures are recorded when ReadAll reaches the type that declares them.
                Type(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType());
                break;
            case HandleKind.MethodDefinition:
                Type(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var mr = md.GetMemberReference((MemberReferenceHandle)h);
                // The parent can also be a method or a module, which names no type here. For
                // StringBuilder.Append(char) the parent gives StringBuilder, the return type gives
                // it again, and char gives nothing.
                if (mr.Parent.Kind is HandleKind.TypeReference or HandleKind.TypeSpecification or HandleKind.TypeDefinition)
                    Type(mr.Parent);
                // Field and method signatures have different encodings, so the kind has to be
                // checked before choosing a decoder.
                if (mr.GetKind() == MemberReferenceKind.Method) Add(mr.DecodeMethodSignature(Provider.Instance, this));
                else Add(mr.DecodeFieldSignature(Provider.Instance, this));
                break;
            case HandleKind.MethodSpecification:
                var ms = md.GetMethodSpecification((MethodSpecificationHandle)h);
                // A generic method call wraps the plain method's token: the recursion records that
                // method, then the loop adds its type arguments.
                Token(ms.Method);
                foreach (var a in ms.DecodeSignature(Provider.Instance, this)) Add(a);
                break;
            case HandleKind.StandaloneSignature:
                var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                // Reached through calli, whose operand is a bare call signature with no member
                // behind it.
                if (sig.GetKind() == StandaloneSignatureKind.Method) Add(sig.DecodeMethodSignature(Provider.Instance, this));
                break;
        }
    }

    void Type(EntityHandle h) => Add(Provider.Instance.Decode(md, h, this));

    void Add(MethodSignature<Named[]> s)
    {
        Add(s.ReturnType);
        foreach (var p in s.ParameterTypes) Add(p);
    }

    void Add(Named[] types)
    {
        // Repeated uses are kept, one entry per mention; LayerTests groups them before reporting.
        foreach (var t in types)
            if (t.ns != "" || t.name != "") uses.Add(new TypeUse(user, userNs, t.assembly, t.ns, t.name, where));
    }

    public readonly record struct Named(string assembly, string ns, string name);

    /// <summary>Decodes signatures into the named types they mention (element types, type arguments, pointers).</summary>
    sealed class Provider : ISignatureTypeProvider<Named[], TypeReferences>
    {
        public static readonly Provider Instance = new();

        public Named[] Decode(MetadataReader md, EntityHandle h, TypeReferences ctx) => h.Kind switch
        {
            HandleKind.TypeDefinition => GetTypeFromDefinition(md, (TypeDefinitionHandle)h, 0),
            HandleKind.TypeReference => GetTypeFromReference(md, (TypeReferenceHandle)h, 0),
            HandleKind.TypeSpecification => GetTypeFromSpecification(md, ctx, (TypeSpecificationHandle)h, 0),
            _ => [],
        };

        public Named[] GetTypeFromDefinition(MetadataReader md, TypeDefinitionHandle h, byte rawTypeKind)
        {
            // Reports a nested type as its outermost one, because only that one carries the
            // namespace the layer rules compare.
            var t = md.GetTypeDefinition(h);
            while (!t.GetDeclaringType().IsNil) t = md.GetTypeDefinition(t.GetDeclaringType());
            return [new(md.GetString(md.GetAssemblyDefinition().Name), md.GetString(t.Namespace), md.GetString(t.Name))];
        }

        public Named[] GetTypeFromReference(MetadataReader md, TypeReferenceHandle h, byte rawTypeKind)
        {
            // The scope of a nested type's reference is the reference to its enclosing type, so
            // List`1.Enumerator climbs to List`1. Only the outermost scope tells the assembly; one
            // that is no assembly reference counts as the assembly being read.
            var t = md.GetTypeReference(h);
            while (t.ResolutionScope.Kind == HandleKind.TypeReference) t = md.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
            string asm = t.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)t.ResolutionScope).Name)
                : md.GetString(md.GetAssemblyDefinition().Name);
            return [new(asm, md.GetString(t.Namespace), md.GetString(t.Name))];
        }

        public Named[] GetTypeFromSpecification(MetadataReader md, TypeReferences ctx, TypeSpecificationHandle h, byte rawTypeKind)
            => md.GetTypeSpecification(h).DecodeSignature(this, ctx);

        /// <summary>
        /// Covers string and object as well as the numeric types, so these leave no entry when a
        /// signature mentions them.
        /// </summary>
        public Named[] GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        /// <summary>
        /// Arrays, references and pointers pass their element's names through unchanged, so a ref
        /// parameter of type Foo[] counts as Foo.
        /// </summary>
        public Named[] GetSZArrayType(Named[] elementType) => elementType;
        public Named[] GetArrayType(Named[] elementType, ArrayShape shape) => elementType;
        public Named[] GetByReferenceType(Named[] elementType) => elementType;
        public Named[] GetPointerType(Named[] elementType) => elementType;
        public Named[] GetPinnedType(Named[] elementType) => elementType;
        /// <summary>
        /// Arguments arrive already decoded, so nesting flattens: Dictionary&lt;string,
        /// List&lt;Foo&gt;&gt; gives Dictionary`2, List`1 and Foo.
        /// </summary>
        public Named[] GetGenericInstantiation(Named[] genericType, ImmutableArray<Named[]> typeArguments)
            => [.. genericType, .. typeArguments.SelectMany(a => a)];
        /// <summary>
        /// A type parameter names no type itself; its constraints are recorded by Constraints, and
        /// its arguments where an instantiation spells them out.
        /// </summary>
        public Named[] GetGenericMethodParameter(TypeReferences ctx, int index) => [];
        public Named[] GetGenericTypeParameter(TypeReferences ctx, int index) => [];
        public Named[] GetFunctionPointerType(MethodSignature<Named[]> signature)
            => [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(p => p)];
        public Named[] GetModifiedType(Named[] modifier, Named[] unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
