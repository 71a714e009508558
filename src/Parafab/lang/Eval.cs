/*
 * Computes a number from infix text in two phases: Execute first has Tokenize build the postfix
 * list, then has ExecuteTokens run it. Names and calls are resolved during the first phase:
 * handlers fire while the text is being read, and the list holds just their results, so running it
 * again raises no event. A call recurses from Tokenize through EvaluateFunction and
 * ParseParameters back into Tokenize, and all of these advance one shared TextParser cursor. The
 * call depth is a field of the instance, so two evaluations running at once on one Eval would
 * share the count.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace PF.Lang;

/// <summary>
/// A small infix evaluator: + - * /, unary signs and brackets, with names and functions resolved
/// by callbacks. Text becomes a postfix token list (operator stack), which then runs on a stack of
/// doubles. Every failure is an <see cref="EvalException"/> carrying the column.
/// </summary>
public class Eval
{
    /// <summary>
    /// What was read last, which decides whether a sign is binary or unary and whether an operand
    /// may follow. None means nothing but opening brackets or spaces so far; ending in it is
    /// accepted, so blank text yields an empty list.
    /// </summary>
    public enum State { None, Operand, Operator, UnaryOperator }

    /// <summary>Stands for unary minus on the operator stack and in the postfix list.</summary>
    public static readonly string UnaryMinus = "\u0080";

    public string ErrInvalidOperand = "Invalid operand";
    public string ErrOperandExpected = "Operand expected";
    public string ErrOperatorExpected = "Operator expected";
    public string ErrUnmatchedClosingParen = "Closing parenthesis without matching open parenthesis";
    public string ErrMultipleDecimalPoints = "Operand contains multiple decimal points";
    /// <summary>
    /// Used as a format string: "{0}" receives the character, and in the two undefined-name
    /// messages the name. A literal brace in a replacement text must therefore be doubled.
    /// </summary>
    public string ErrUnexpectedCharacter = "Unexpected character encountered \"{0}\"";
    public string ErrUndefinedSymbol = "Undefined symbol \"{0}\"";
    public string ErrUndefinedFunction = "Undefined function \"{0}\"";
    public string ErrClosingParenExpected = "Closing parenthesis expected";
    public string ErrWrongParamCount = "Wrong number of function parameters";

    /// <summary>
    /// Handlers answer through the event arguments. Status starts as OK and Result as 0, so a
    /// handler that ignores an unknown name makes it count as 0; it must set the undefined status
    /// to raise an error.
    /// </summary>
    public event EventHandler<SymbolEventArgs>? ProcessSymbol;
    public event EventHandler<FunctionEventArgs>? ProcessFunction;

    public double Execute(string expression) => ExecuteTokens(TokenizeExpression(expression));

    /// <summary>Function calls nested deeper than this are refused.</summary>
    public const int MaxNesting = 256;

    /// <summary>
    /// Number of calls whose arguments are being read right now. Plain brackets do not count, since
    /// they live on the operator stack and need no recursion.
    /// </summary>
    private int m_CallDepth;

    public List<string> TokenizeExpression(string expression)
    {
        m_CallDepth = 0;
        return Tokenize(new TextParser(expression), argument: false);
    }

    /// <summary>
    /// Turns text from the cursor into a postfix list. An argument ends at its own "," or ")",
    /// which stay under the cursor: arguments are read where they stand, in one pass, and never
    /// copied out first.
    /// </summary>
    private List<string> Tokenize(TextParser parser, bool argument)
    {
        var tokens = new List<string>();
        var stack = new Stack<string>();
        var state = State.None;
        int parenCount = 0;

        while (!parser.EndOfText)
        {
            char c = parser.Peek();
            // Only a comma or bracket outside inner brackets ends the argument. In "f((1,2))" the
            // comma is met at parenCount 1, so it falls through to the unexpected-character error.
            if (argument && parenCount == 0 && (c is ',' or ')')) break;
            if (char.IsWhiteSpace(c))
            {
                parser.MoveAhead();
            }
            else if (c == '(')
            {
                if (state == State.Operand) throw new EvalException(ErrOperatorExpected, parser.Position);
                // Lets the bracket begin with its own sign: "-(-3)" is accepted, while "--3" is
                // refused.
                if (state == State.UnaryOperator) state = State.Operator;
                stack.Push("(");
                parenCount++;
                parser.MoveAhead();
            }
            else if (c == ')')
            {
                // Tested before the bracket count, so "()" and a lone ")" report a missing
                // operand, and "1)" reports the unmatched bracket.
                if (state != State.Operand) throw new EvalException(ErrOperandExpected, parser.Position);
                if (parenCount == 0) throw new EvalException(ErrUnmatchedClosingParen, parser.Position);
                // The parenCount check above guarantees a "(" on the stack, so this loop stops
                // before the stack runs empty.
                string top;
                while ((top = stack.Pop()) != "(") tokens.Add(top);
                parenCount--;
                parser.MoveAhead();
                state = State.Operand;
            }
            else if (c is '+' or '-' or '*' or '/')
            {
                if (state == State.Operand)
                {
                    var op = c.ToString();
                    // Popping equal precedence as well makes operators group from the left:
                    // "8-3-2" becomes 8 3 - 2 - and gives 3. An open bracket ranks 0 and so stops
                    // the loop.
                    int precedence = GetPrecedence(op);
                    while (stack.Count > 0 && GetPrecedence(stack.Peek()) >= precedence) tokens.Add(stack.Pop());
                    stack.Push(op);
                    state = State.Operator;
                }
                else
                {
                    // One sign per operand: "1--1" is a binary minus and then a unary one, giving
                    // 2, but "1---1" fails here. A unary plus leaves no token.
                    if (state == State.UnaryOperator) throw new EvalException(ErrOperandExpected, parser.Position);
                    if (c == '-') stack.Push(UnaryMinus);
                    else if (c != '+') throw new EvalException(ErrOperandExpected, parser.Position);
                    state = State.UnaryOperator;
                }
                parser.MoveAhead();
            }
            else if (char.IsAsciiDigit(c) || c == '.')
            {
                if (state == State.Operand) throw new EvalException(ErrOperatorExpected, parser.Position);
                tokens.Add(ParseNumberToken(parser));
                state = State.Operand;
            }
            else if (char.IsLetter(c) || c == '_')
            {
                if (state == State.Operand) throw new EvalException(ErrOperatorExpected, parser.Position);
                int start = parser.Position;
                string name = ParseSymbolToken(parser);
                parser.MovePastWhitespace();
                // Spaces are skipped first, so "max (1, 2)" is still a call. Either way the
                // handler's answer comes back as a plain number.
                double v = parser.Peek() == '(' ? EvaluateFunction(parser, name, start) : EvaluateSymbol(name, start);
                // A callback's NaN or infinity cannot enter the text-token list; report it where the name stands.
                if (!double.IsFinite(v)) throw new EvalException(ErrInvalidOperand, start);
                // Number tokens hold no sign, so a negative value is split into its magnitude and
                // a UnaryMinus on the stack. With x = -2, "3-x" becomes 3 2 UnaryMinus - and gives
                // 5. The magnitude is written with eight decimals, so a result of 0.000000001
                // enters the list as 0.
                if (v < 0)
                {
                    stack.Push(UnaryMinus);
                    v = -v;
                }
                // "+ 0.0" turns -0 into 0, whose token must carry no sign.
                tokens.Add((v + 0.0).ToString("F8", CultureInfo.InvariantCulture));
                state = State.Operand;
            }
            else
            {
                throw new EvalException(string.Format(CultureInfo.InvariantCulture, ErrUnexpectedCharacter, c), parser.Position);
            }
        }

        // Comes before the bracket check, so "(1+" reports the missing operand rather than the
        // missing bracket.
        if (state is State.Operator or State.UnaryOperator) throw new EvalException(ErrOperandExpected, parser.Position);
        if (parenCount > 0) throw new EvalException(ErrClosingParenExpected, parser.Position);
        while (stack.Count > 0) tokens.Add(stack.Pop());
        return tokens;
    }

    /// <summary>Runs a postfix list. Tokens are checked, so a hand-made list fails with an EvalException too.</summary>
    public double ExecuteTokens(List<string> tokens)
    {
        var stack = new Stack<double>();
        foreach (var token in tokens)
        {
            if (IsNumberToken(token))
            {
                // Catches what IsNumberToken lets through, such as "1.2.3". Tokens carry no
                // position, so errors raised while running a list give column 0.
                if (!double.TryParse(token, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v))
                    throw new EvalException(ErrInvalidOperand, 0);
                stack.Push(v);
            }
            else if (token == UnaryMinus)
            {
                stack.Push(-Pop(stack));
            }
            else if (token is "+" or "-" or "*" or "/")
            {
                // The right operand was pushed last and comes off first: 8 3 - is 8 - 3. Dividing
                // by zero raises nothing; it yields an infinity or NaN.
                double b = Pop(stack), a = Pop(stack);
                stack.Push(token switch { "+" => a + b, "-" => a - b, "*" => a * b, _ => a / b });
            }
        }
        // An empty list is worth 0, which also makes a blank argument 0.
        return stack.Count > 0 ? stack.Peek() : 0;
    }

    private double Pop(Stack<double> stack) =>
        stack.TryPop(out double v) ? v : throw new EvalException(ErrOperandExpected, 0);

    private static bool IsNumberToken(string token)
    {
        if (token.Length == 0) return false;
        foreach (char c in token)
            if (!char.IsAsciiDigit(c) && c != '.') return false;
        return true;
    }

    public int GetPrecedence(string token)
    {
        // Ranks above the binary operators so that the sign binds to its operand alone: "-2*3"
        // negates 2 before multiplying.
        if (token == UnaryMinus) return 10;
        return token switch { "+" or "-" => 1, "*" or "/" => 2, "^" => 3, _ => 0 };
    }

    public string ParseNumberToken(TextParser parser)
    {
        bool hadDecimalPoint = false;
        int start = parser.Position;
        // No end-of-text test here, so this relies on Peek returning neither a digit nor a point
        // at the end; ParseSymbolToken leans on Peek likewise.
        while (char.IsAsciiDigit(parser.Peek()) || parser.Peek() == '.')
        {
            if (parser.Peek() == '.')
            {
                if (hadDecimalPoint) throw new EvalException(ErrMultipleDecimalPoints, parser.Position);
                hadDecimalPoint = true;
            }
            parser.MoveAhead();
        }
        string token = parser.Extract(start, parser.Position);
        // "5." and ".5" pass, a lone point does not. The cursor is already beyond it, hence the
        // step back for the column.
        if (token == ".") throw new EvalException(ErrInvalidOperand, parser.Position - 1);
        return token;
    }

    public string ParseSymbolToken(TextParser parser)
    {
        int start = parser.Position;
        while (char.IsLetterOrDigit(parser.Peek()) || parser.Peek() == '_') parser.MoveAhead();
        return parser.Extract(start, parser.Position);
    }

    /// <summary>
    /// Expects the cursor on "(" and leaves it after the matching ")". Arguments are evaluated
    /// before the handler is consulted, so an error inside them is reported ahead of an undefined
    /// function name.
    /// </summary>
    public double EvaluateFunction(TextParser parser, string name, int pos)
    {
        // Calls nest by recursion; refuse a nesting too deep instead of crashing.
        if (m_CallDepth >= MaxNesting || !RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new EvalException(ErrInvalidOperand, pos);
        List<double> parameters;
        m_CallDepth++;
        try
        {
            parameters = ParseParameters(parser);
        }
        finally
        {
            // Runs on failure too, and before the handler is called, so calls side by side, as in
            // "f(1)+f(2)", do not add up.
            m_CallDepth--;
        }
        var args = new FunctionEventArgs { Name = name, Parameters = parameters, Result = 0, Status = FunctionStatus.OK };
        var handlers = ProcessFunction;
        if (handlers == null) throw new EvalException(string.Format(CultureInfo.InvariantCulture, ErrUndefinedFunction, name), pos);
        handlers(this, args);
        if (args.Status == FunctionStatus.WrongParameterCount) throw new EvalException(ErrWrongParamCount, pos);
        if (args.Status == FunctionStatus.UndefinedFunction)
            throw new EvalException(string.Format(CultureInfo.InvariantCulture, ErrUndefinedFunction, name), pos);
        return args.Result;
    }

    public double EvaluateSymbol(string name, int pos)
    {
        var args = new SymbolEventArgs { Name = name, Result = 0, Status = SymbolStatus.OK };
        var handlers = ProcessSymbol;
        if (handlers == null) throw new EvalException(string.Format(CultureInfo.InvariantCulture, ErrUndefinedSymbol, name), pos);
        handlers(this, args);
        if (args.Status == SymbolStatus.UndefinedSymbol)
            throw new EvalException(string.Format(CultureInfo.InvariantCulture, ErrUndefinedSymbol, name), pos);
        return args.Result;
    }

    /// <summary>Reads "(a, b, …)" from the cursor: arguments cut at the commas outside inner brackets.</summary>
    public List<double> ParseParameters(TextParser parser)
    {
        var parameters = new List<double>();
        parser.MoveAhead();
        parser.MovePastWhitespace();
        // "f()" passes an empty list, whereas "f(,)" passes two zeros, because each blank argument
        // evaluates to 0.
        if (parser.Peek() != ')')
        {
            while (true)
            {
                parameters.Add(ExecuteTokens(Tokenize(parser, argument: true)));
                // Tokenize stopped at a comma, at the closing bracket or at the end of the text;
                // the last case fails the check below.
                if (parser.Peek() != ',') break;
                parser.MoveAhead();
            }
        }
        if (parser.Peek() != ')') throw new EvalException(ErrClosingParenExpected, parser.Position);
        parser.MoveAhead();
        return parameters;
    }

    /// <summary>Evaluates the argument that runs from start to the cursor; an error's column is made whole-text.</summary>
    public double EvaluateParameter(TextParser parser, int paramStart)
    {
        EvalException inner;
        try
        {
            // The extracted copy counts its columns from 0: an error at 2 in an argument starting
            // at 4 is reported at 6.
            return ExecuteTokens(TokenizeExpression(parser.Extract(paramStart, parser.Position)));
        }
        catch (EvalException ex)
        {
            inner = ex;
        }
        // Raised after the catch block so that the frames of the inner call are gone first:
        // throwing from inside the handler would stack one dispatch per nesting level.
        throw new EvalException(inner.Reason, inner.Column + paramStart);
    }
}
