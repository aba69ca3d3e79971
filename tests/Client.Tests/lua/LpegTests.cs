/*
 * Fixes the behaviour of the lpeg module, and of the re module built on it, as scripts see it in a
 * started environment. Each test hands LpegCases.Check a Lua setup text and pairs of expression
 * and expected text. Check opens one environment for the call and compiles the setup anew in front
 * of every expression, so locals start fresh in each case. Module-wide settings such as the stack
 * bound are shared by the cases of one call and have to be put back by the case that changes them.
 */
namespace Client.Tests.lua;

/// <summary>
/// A row often joins several matches with commas. Lua then cuts each call except the last to its
/// first result, which is why a match with several captures is wrapped in braces or placed last.
/// One raised error turns the whole row into an error, so a row expecting an error cannot check any
/// values.
/// </summary>
public class LpegTests
{
    /// <summary>
    /// Without captures a match returns the position after the last byte consumed: 'abc' on 'abcd'
    /// takes bytes 1 to 3 and gives 4. A failed match gives nil, and a pattern that consumes
    /// nothing gives its start position.
    /// </summary>
    [Fact]
    public void Patterns_match_bytes_and_give_the_position_after_the_match()
    {
        // P(-n) succeeds without consuming when fewer than n bytes are left, so on 'ab' P(-3)
        // gives 1 and P(-2) gives nil. P'a'^-2 takes at most two, so 'aaa' leaves one byte and the
        // following -1 fails. A start of -1 on 'abc' means byte 3, while 10 and -10 are pulled to
        // 4 and 1. In the last row the first table item is a string, which names the initial rule
        // instead of being one, so the row raises.
        LpegCases.Check("",
            ("m(P'abc', 'abcd')", "4"),
            ("m(P'abc', 'ab')", "nil"),
            ("m(P(3), 'abcd'), m(P(0), ''), m(P(-3), 'ab'), m(P(-2), 'ab')", "4 1 1 nil"),
            ("m(P(true), 'x'), m(P(false), '')", "1 nil"),
            ("m(R('az', 'AZ')^1, 'Hello World'), m(R()^0, 'x')", "6 1"),
            ("m(S'+-*/'^1, '+-x'), m(S''^0, 'a')", "3 1"),
            ("m(P'a'^-2 * 'b', 'aab'), m(P'a'^-2 * -1, 'aaa'), m(P'a'^2, 'a'), m(P'a'^2, 'aaaa')", "4 nil nil 5"),
            ("m(P'a' + 'b', 'b'), m(P'ab' + 'a', 'ac'), m(P'ab' - 'abc', 'abc'), m(R'az' - 'q', 'q')", "2 2 nil nil"),
            ("m(-P'x' * 1, 'y'), m(-P'x', 'x'), m(#P'a' * 'ab', 'ab'), m(#P'b', 'a')", "2 nil 3 nil"),
            ("m(P'b', 'abc', 2), m(P'c', 'abc', -1), m(P(true), 'abc', 10), m(P'a', 'abc', -10)", "3 4 4 2"),
            ("m(P'a' * B'a' * 'b', 'ab'), m(B'a', 'a'), m(P'ab' * B(S'xb' * 1 - P'a'), 'ab')", "3 nil nil"),
            ("m(locale().digit^1, '123a'), m(locale().space^1 * locale().upper, ' \\t\\nX'), m(locale().punct, ',')", "4 5 2"),
            ("P'a':match('a'), _G.type(version), lpeg.type(P'a'), lpeg.type('a'), lpeg.type(lpeg)", "2 \"string\" \"pattern\" nil nil"),
            ("m(P'ab' * 'c' + 'abd', 'abd'), m((P'a' * 'b')^0 * 'ac', 'ababac')", "4 7"),
            ("m(P(function(s, i) return i + 2 end), 'abc'), m(P(function() return false end), 'abc')", "3 nil"),
            ("m(5, 'abcdef'), m('ab', 'abc'), m({ P'x' }, 'x')", "6 3 2"),
            ("m(5, 'abcdef'), m('ab', 'abc'), m({ P'x' }, 'x'), m({ 'x' }, 'x')", "error: initial rule 'x' is not defined"));
    }

    /// <summary>
    /// Scripts mix these positions with those of string.find, so both must count bytes. Counting
    /// characters would shift every position after the first Chinese character.
    /// </summary>
    [Fact]
    public void Subjects_are_Lua_byte_strings_so_positions_are_those_of_string_find()
    {
        // 笑 takes three bytes in UTF-8, the first of them 231, so P(1) cannot reach its end but
        // P(3) can. The chat text has 6 + 1 + 5 + 1 + 2 = 15 bytes; '[笑]' starts at byte 8 and
        // ends at 12, which string.find confirms beside the pattern.
        LpegCases.Check("local chat = '你好 [笑] ok'",
            ("m(P'笑', '笑'), m(P(1) * -1, '笑'), m(P(3) * -1, '笑')", "4 nil 4"),
            ("m(C(1), '笑'), #m(C(P(1)^0), chat)", "\"\\231\" 15"),
            ("m((1 - P'[笑]')^0 * Cp(), chat), string.find(chat, '[笑]', 1, true)", "8 8 12"),
            ("m((1 - P'ok')^0 * Cp(), chat) == string.find(chat, 'ok', 1, true)", "true"),
            ("m(Cp() * P'好', chat, 4)", "4"));
    }

    /// <summary>
    /// A capture that yields no value leaves the match to return its end position. That is why a
    /// named group alone, a function returning nothing and a table lookup without a hit all give 2
    /// on a one-byte subject.
    /// </summary>
    [Fact]
    public void Captures_give_their_documented_values()
    {
        // With %1 = a, %2 = b and %0 = ab, the text '%2%1%0%%' gives "baab%". The fold starts from
        // the first number and runs 10 + 30 = 40, then 40 + 43 = 83. Cs keeps text that no inner
        // capture replaces, so 'banana' becomes 'bbnbnb'. Cb takes the latest finished group of
        // its name, but not one closed inside another capture, so 'ab' gives "a" there.
        LpegCases.Check("""
            local digits = R'09'^1
            local number = digits / tonumber
            local list = number * (',' * number)^0
            """,
            ("{ m(C(P'a'^1) * C(P'b'^1), 'aabbb') }, m(C(C'a' * C'b'), 'ab')", "{\"aa\", \"bbb\"} \"ab\" \"a\" \"b\""),
            ("{ m(Cp() * 'ab' * Cp(), 'ab') }, m(Cc(), 'ab'), m(Cc(nil), ''), m(Cc(1, 'x', true), '')", "{1, 3} 1 nil 1 \"x\" true"),
            ("m(Carg(1) * Carg(2), '', 1, 'a', 'b')", "\"a\" \"b\""),
            ("m(Cg(P'a'), 'a'), m(Cg(C'a', 'k'), 'a'), m(Cg(C'a' * C'b'), 'ab')", "\"a\" 2 \"a\" \"b\""),
            ("m(Ct(C'a' * Cg(C'b', 'k') * C'c' * Cg(Cc(1, 2), 7)), 'abc'), m(Ct(P'x'), 'x')", "{\"a\", \"c\", [7] = 1, k = \"b\"} {}"),
            ("m(Ct((C(R'az'^1) * P' '^0)^0), 'one two  three')", "{\"one\", \"two\", \"three\"}"),
            ("m(Cg(Cc(1), 'n') * Cg(Cc(2), 'n') * Cb'n', ''), m(Cg(C'x', 'n') * Cb'n' * Cb'n', 'x')", "2 \"x\" \"x\""),
            ("m(Cg(C'a', 'n') * C(Cg(C'b', 'n')) * Cb'n', 'ab')", "\"b\" \"a\""),
            ("m(Cs((P'a' / 'b' + 1)^0), 'banana'), m(Cs(((R'az'^1) / string.upper + 1)^0), 'hi, there')", "\"bbnbnb\" \"HI, THERE\""),
            ("m(Cs(C'a' * C'b' / ''), 'abc'), m(Cs(P'a' * Cc(1)), 'ab'), m(Cs(Cc() * 'a'), 'a')", "\"\" \"a1\" \"a\""),
            ("m(C'a' * C'b' / '%2%1%0%%', 'ab'), m(P'ab' / '<%1>', 'ab'), m(C'a' * Cc(3) / '%2', 'a')", "\"baab%\" \"<ab>\" \"3\""),
            ("m((C'a' * C'b' * C'c') / 2, 'abc'), m(C'a' / 0, 'a'), m(P'ab' / 1, 'ab')", "\"b\" 2 \"ab\""),
            ("m(C(1) / { a = 1, b = 2 }, 'b'), m(C(1) / { a = 1 }, 'z'), m(P'x' / { x = 'y' }, 'x')", "2 2 \"y\""),
            ("m(number, '42'), m(P'q' / function() end, 'q'), m(C(1) / function(c) return c, c .. c end, 'q')", "42 2 \"q\" \"qq\""),
            ("m(Cf(list, function(acc, v) return acc + v end), '10,30,43')", "83"),
            ("m(Cf(Ct'' * Cg(C(R'az'^1) * '=' * C(R'az'^1) * P','^-1)^0, rawset), 'a=b,c=d')", "{a = \"b\", c = \"d\"}"),
            ("m(Cmt(C(digits), function(s, i, d) return i, d * 2 end), '21x')", "42"),
            ("m(Cmt(P'a', function(s, i) return i + 1 end) * C(1), 'abc'), m(Cmt(P'ab', function(s, i, w) return true, w, #s end), 'abc')", "\"c\" \"ab\" 3"),
            ("m(Cmt(P'a', function() return false end) + P'a' * Cc'second', 'a')", "\"second\""),
            ("m(Cmt(C'a' * C'b', function(s, i, ...) return true, select('#', ...) end) * Cmt('', function(s, i) return i end), 'ab')", "2"));
    }

    /// <summary>
    /// The closing bracket of a long string is tested by a function that runs during the match. Its
    /// Cb must find the group 'init' recorded earlier by the pattern around it, before the whole
    /// match has finished.
    /// </summary>
    [Fact]
    public void Back_captures_reach_groups_outside_a_match_time_capture()
    {
        // For '[==[a]]b]=]c]==]' the group holds '=='. The closers ']]' and ']=]' carry zero and
        // one sign and are refused, so the content runs on to ']==]'. The named group gives no
        // value of its own, so the content is capture 1 and '/ 1' drops the signs caught by the
        // closer. '[=[x]]' has no closer with one sign and gives nil.
        LpegCases.Check("""
            local equals = P'='^0
            local open = '[' * Cg(equals, 'init') * '[' * P'\n'^-1
            local close = ']' * C(equals) * ']'
            local closeeq = Cmt(close * Cb('init'), function(s, i, a, b) return a == b end)
            local long = open * C((P(1) - closeeq)^0) * close / 1
            """,
            ("m(long, '[==[a]]b]=]c]==] rest'), m(long, '[[x]]'), m(long, '[=[x]]')", "\"a]]b]=]c\" \"x\" nil"));
    }

    /// <summary>
    /// Rules may be numbered or named, may call themselves, and belong to the grammar that defines
    /// them. An inner grammar can use a name of the outer one without replacing it.
    /// </summary>
    [Fact]
    public void Grammars_call_their_rules()
    {
        // Term folds before Exp, which gives precedence: 5*9 / (1+1) is 22.5, then 3 + 22.5 - 12 =
        // 13.5. Each token swallows the blanks after it, so only the leading ones need a space of
        // their own, and the final -1 refuses leftover text. In outer, the inner 'a' matches y and
        // the outer 'b' then matches z.
        LpegCases.Check("""
            local balanced = P{ '(' * ((1 - S'()') + V(1))^0 * ')' }
            local space = S' \t'^0
            local number = C(P'-'^-1 * R'09'^1) / tonumber * space
            local function op(chars) return C(S(chars)) * space end
            local function apply(a, o, b)
                if o == '+' then return a + b elseif o == '-' then return a - b
                elseif o == '*' then return a * b else return a / b end
            end
            local calc = space * P{ 'Exp',
                Exp = Cf(V'Term' * Cg(op'+-' * V'Term')^0, apply),
                Term = Cf(V'Factor' * Cg(op'*/' * V'Factor')^0, apply),
                Factor = number + '(' * space * V'Exp' * ')' * space,
            } * -1
            local words = P{ 'list', list = Ct(V'word' * (' ' * V'word')^0), word = C(R'az'^1) }
            local outer = P{ 'a', a = 'x' * P{ 'a', a = C'y' } * V'b', b = C'z' }
            """,
            ("m(balanced, '(a(b)c)d'), m(balanced, '(()'), m(balanced, '()')", "8 nil 3"),
            ("m(calc, '3 + 5*9 / (1+1) - 12'), m(calc, '2*(3+4)'), m(calc, '2*(3+4')", "13.5 14 nil"),
            ("m(words, 'ab cd e')", "{\"ab\", \"cd\", \"e\"}"),
            ("m(P{ [1] = 'start', start = 'a' * V(2), [2] = P'b' }, 'ab'), m(outer, 'xyz')", "3 \"y\" \"z\""));
    }

    /// <summary>
    /// Covers compile, match, find and gsub. find returns only the first and last position of the
    /// hit, even when the pattern has a capture.
    /// </summary>
    [Fact]
    public void The_re_syntax_compiles_to_the_same_patterns()
    {
        // In the list pattern, tonumber is looked up by name in the table given as second
        // argument; a name that is not supplied is an error, as the row with f shows. In the first
        // find, '423' occupies bytes 12 to 14. The row with =x must repeat the text caught in x,
        // so 'abc abc' ends at 8 and 'abc abd' fails.
        LpegCases.Check("""
            local re = require 're'
            local balanced = re.compile[[ balanced <- '(' ([^()] / balanced)* ')' ]]
            local list = re.compile([[ list <- {| (num (',' num)*)? |}  num <- %d+ -> tonumber ]], { tonumber = tonumber })
            """,
            ("re.match('the number 423 is odd', '({%a+} / .)*')", "\"the\" \"number\" \"is\" \"odd\""),
            ("{ re.find('the number 423 is odd', '[0-9]+') }, re.find('abc', \"'x'\"), re.find('abc', '{.}', 2)", "{12, 14} nil 2 2"),
            ("re.gsub('hello world', '%w+', '<%0>'), re.gsub('a,b', '{%a}', { a = 'A' })", "\"<hello> <world>\" \"A,b\""),
            ("balanced:match('(a(b)c)d'), balanced:match('(()'), list:match('1,22,333')", "8 nil {1, 22, 333}"),
            ("re.match('abc abc', \"{:x: 'abc' :} ' ' =x {}\"), re.match('abc abd', \"{:x: 'abc' :} ' ' =x\")", "8 nil"),
            ("re.match('  x', '%s* {.}'), re.match('AB', '{%U*}'), re.match('-', '[^%a]')", "\"x\" \"\" 2"),
            ("re.match('aaab', \"{~ ('a' -> 'b')* ~}\"), re.match('abc', \"{| {.} {.}^-1 |}\")", "\"bbb\" {\"a\", \"b\"}"),
            ("re.match('x', \"'x' => f\")", "error: re: 'f' is not defined"),
            ("re.compile('(')", "error: re: pattern error in '('"));
    }

    /// <summary>
    /// The errors come at different moments: some while the pattern is built, such as an empty loop
    /// or left recursion, others only when it is matched or its captures are evaluated. The
    /// expected text is only a part of the message.
    /// </summary>
    [Fact]
    public void Bad_patterns_and_bad_uses_are_refused_with_the_documented_errors()
    {
        // Left recursion is also found through other rules: B may skip its optional y and call A
        // again with nothing consumed, and a lookahead consumes nothing either. A loop over a body
        // that can match the empty string would never advance. On the subject 'a' the last
        // position is 2, so a match-time function returning 0 or 5 is refused. An empty table
        // counts as a grammar, which then lacks its initial rule.
        LpegCases.Check("local f = function(a) return a end",
            ("P{ 'S', S = V'S' * 'a' + 'b' }", "error: rule 'S' may be left recursive"),
            ("P{ 'A', A = V'B' * 'x', B = P'y'^-1 * V'A' }", "error: may be left recursive"),
            ("P{ 'A', A = 'x' * V'A' + P'y'^-1 * V'B', B = #P'a' * V'A' }", "error: may be left recursive"),
            ("P''^0", "error: loop body may accept empty string"),
            ("(P'a'^0)^1", "error: loop body may accept empty string"),
            ("P{ 'A', A = V'B'^0, B = P'x'^-1 }", "error: loop body may accept empty string"),
            ("P{ 'A', A = V'B' }", "error: rule 'B' undefined in given grammar"),
            ("P{ 'A', B = 'x' }", "error: initial rule 'A' is not defined in given grammar"),
            ("m(V'x', '')", "error: rule 'x' used outside a grammar"),
            ("B(P'a'^1)", "error: pattern may not have fixed length"),
            ("m(Carg(2), '', 1, 'a')", "error: reference to absent extra argument #2"),
            ("m(Cb'z', ''), m(C(Cg(C'a', 'z')) * Cb'z', 'a')", "error: back reference 'z' not found"),
            ("m(Cf(P'a', f), 'a')", "error: no initial value for fold capture"),
            ("m(P'a' / '%3', 'a')", "error: invalid capture index %3 in replacement string"),
            ("m(P'a' / '%x', 'a')", "error: invalid use of '%' in replacement string"),
            ("m(C'a' / 3, 'a')", "error: no capture value #3"),
            ("m(Cs(C'a' / function() return {} end), 'a')", "error: invalid replacement value (a table)"),
            ("m(Cmt(P'a', function() return 0 end), 'a')", "error: invalid position returned by match-time capture"),
            ("m(Cmt(P'a', function() return 5 end), 'a')", "error: invalid position returned by match-time capture"),
            ("P'a' / true", "error: unexpected boolean as 2nd operand to LPeg '/'"),
            ("P(nil)", "error: bad argument #1 to 'P' (pattern expected, got nil)"),
            ("P'a' * {}", "error: initial rule '1' is not defined"),
            ("R('abc')", "error: bad argument #1 to 'R'"),
            ("Cmt(P'a', 1)", "error: bad argument #2 to 'Cmt' (function expected, got number)"),
            ("P'a'^1.5", "error: bad argument #2 to '^' (integer expected"),
            ("P'a'^100000000", "error: pattern too large"),
            ("setmaxstack(0)", "error: bad argument #1 to 'setmaxstack'"),
            ("m(P'a', {})", "error: bad argument #2 to 'match' (string expected, got table)"));
    }

    /// <summary>
    /// Library errors carry the position of the calling script line. Whatever a script function
    /// raises must arrive unchanged, including a table.
    /// </summary>
    [Fact]
    public void Errors_are_raised_at_the_script_line_and_a_script_function_error_passes_as_it_is()
    {
        LpegCases.Check("",
            ("select(2, pcall(function()\n return P'' ^ 0 end))", "\"case:3: loop body may accept empty string\""),
            ("select(2, pcall(m, C'a' / function() error({ code = 7 }) end, 'a')).code", "7"),
            ("select(2, pcall(m, Cmt(P'a', function() error('boom', 0) end), 'a'))", "\"boom\""));
    }

    /// <summary>
    /// Two bounds are tested: the size of the backtrack stack, 400 by default, and the amount of
    /// backtracking in a single match. Both must end in an ordinary script error.
    /// </summary>
    [Fact]
    public void Deep_and_long_matches_keep_to_the_stack_bound_and_an_exploding_one_ends_in_an_error()
    {
        // with_stack puts the bound back to 400 before it asserts, so a failure cannot leak the
        // larger one into later rows. 190 nested pairs around x fit the default and end at 190 + 1
        // + 190 + 1 = 382, while 1000 need the larger stack. The exploding grammar tries its inner
        // rule twice at each level, which doubles the work for each of 60 brackets. The search
        // over 5000 bytes passes because its last call adds no stack entry. In the last row -1
        // stops '2', '29' and '299' from winning before '2999'.
        LpegCases.Check("""
            local balanced = P{ '(' * ((1 - S'()') + V(1))^0 * ')' }
            local deep = string.rep('(', 1000) .. string.rep(')', 1000)
            local exploding = P{ 'S', S = '(' * V'S' * ')' * 'a' + '(' * V'S' * ')' * 'b' + '' }
            local function with_stack(n, f) setmaxstack(n) local ok, r = pcall(f) setmaxstack(400) assert(ok, r) return r end
            """,
            ("m(balanced, deep)", "error: backtrack stack overflow (current limit is 400)"),
            ("with_stack(5000, function() return m(balanced, deep) end)", "2001"),
            ("m(exploding, string.rep('(', 60))", "error: match backtracked more than"),
            ("m(P{ 'A', A = '(' * V'A' * ')' + 'x' }, string.rep('(', 190) .. 'x' .. string.rep(')', 190))", "382"),
            ("m(P{ P'x' + 1 * V(1) }, string.rep('a', 5000) .. 'x')", "5002"),
            ("(function() local p = P(false) for i = 1, 3000 do p = p + P(tostring(i)) * -1 * Cc(i) end collectgarbage() return m(p, '2999') end)()", "2999"));
    }
}
