-- The "re" module: regex-like syntax over lpeg, compiled by a parser written with lpeg itself.
local lpeg = require "lpeg"
local P, R, S, V, C, Cc, Cg, Ct, Cs, Cf, Cmt, Cb, Cp, Carg =
  lpeg.P, lpeg.R, lpeg.S, lpeg.V, lpeg.C, lpeg.Cc, lpeg.Cg, lpeg.Ct, lpeg.Cs, lpeg.Cf, lpeg.Cmt, lpeg.Cb, lpeg.Cp, lpeg.Carg
local error, type, pairs, tostring, setmetatable = error, type, pairs, tostring, setmetatable

local any = P(1)
local predef = {}

local function updatelocale()
  lpeg.locale(predef)
  predef.a, predef.c, predef.d, predef.g = predef.alpha, predef.cntrl, predef.digit, predef.graph
  predef.l, predef.p, predef.s, predef.u = predef.lower, predef.punct, predef.space, predef.upper
  predef.w, predef.x = predef.alnum, predef.xdigit
  for _, k in ipairs { "a", "c", "d", "g", "l", "p", "s", "u", "w", "x" } do
    predef[k:upper()] = any - predef[k]
  end
  predef.nl = P "\n"
end
updatelocale()

-- parse state of the current compilation
local state

local function defined(name, defs)
  local v = defs and defs[name]
  if v == nil then v = predef[name] end
  if v == nil then error("name '" .. name .. "' undefined", 0) end
  return v
end

local function getdef(name, defs)
  local v = defs and defs[name]
  if v == nil then error("undefined name: " .. name, 0) end
  return v
end

-- inside: the "G" group's value, true within a grammar's definitions
local function nonterminal(name, inside)
  if not inside then state.open = state.open or name end
  return V(name)
end

local function rep(p, n)
  local r = P(true)
  for _ = 1, n do r = r * p end
  return r
end

local space = (predef.space + P "--" * (any - P "\n") ^ 0) ^ 0
local name = C((R("AZ", "az") + P "_") * (R("AZ", "az", "09") + P "_") ^ 0)
local num = C(R "09" ^ 1) * space / tonumber
local str = (P "'" * C((any - P "'") ^ 0) * P "'" + P '"' * C((any - P '"') ^ 0) * P '"') * space
local arrow = space * P "<-"
local defs = Carg(1)

local item = (P "%" * name * defs) / defined
  + C(any) * P "-" * C(any - P "]") / function(a, b) return R(a .. b) end
  + C(any) / P
local class = P "[" * C(P "^" ^ -1)
  * Cf(item * (item - P "]") ^ 0, function(a, b) return a + b end)
  * P "]" / function(neg, set) if neg == "^" then return any - set end return set end

local function suffix(p, op, arg)
  if op == "*" then return p ^ 0
  elseif op == "+" then return p ^ 1
  elseif op == "?" then return p ^ -1
  elseif op == "^" then return rep(p, arg)
  elseif op == "^+" then return p ^ arg
  elseif op == "^-" then return p ^ -arg
  elseif op == "->str" then return p / arg
  elseif op == "->num" then return p / arg
  elseif op == "->{}" then return Ct(p)
  elseif op == "->name" then return p / arg
  elseif op == "=>" then return Cmt(p, arg)
  else return Cf(p, arg) end
end

local function backref(n)
  return Cmt(Cb(n), function(s, i, text)
    if s:sub(i, i + #text - 1) == text then return i + #text end
    return false
  end)
end

local function build_grammar(list)
  local g, first = {}, nil
  for i = 1, #list, 2 do
    local n, p = list[i], list[i + 1]
    if g[n] ~= nil then error("'" .. n .. "' already defined as a rule", 0) end
    g[n] = p
    first = first or n
  end
  g[1] = first
  return P(g)
end

local grammar = P {
  "exp",
  exp = space * (V "grammar" + V "alternative"),
  alternative = Cf(V "seq" * (P "/" * space * V "seq") ^ 0, function(a, b) return a + b end),
  seq = Cf(Cc(P(true)) * V "prefix" ^ 0, function(a, b) return a * b end),
  prefix = P "&" * space * V "prefix" / function(p) return #p end
    + P "!" * space * V "prefix" / function(p) return -p end
    + V "suffix",
  suffix = Cf(V "primary" * space * (Cg(
      C(S "+*?") * Cc(nil)
      + P "^" * C(S "+-" ^ -1) * num / function(sign, n) return "^" .. sign, n end
      + P "->" * space * (str / function(s) return "->str", s end
        + P "{}" / function() return "->{}", nil end
        + num / function(n) return "->num", n end
        + name * defs / function(n, d) return "->name", getdef(n, d) end)
      + P "=>" * space * name * defs / function(n, d) return "=>", getdef(n, d) end
      + P "~>" * space * name * defs / function(n, d) return "~>", getdef(n, d) end) * space) ^ 0, suffix),
  primary = P "(" * V "exp" * P ")"
    + str / P
    + class
    + P "%" * name * defs / defined
    + P "{:" * (name * P ":" + Cc(nil)) * V "exp" * P ":}" / function(n, p) if n == nil then return Cg(p) end return Cg(p, n) end
    + P "=" * name / backref
    + P "{}" / Cp
    + P "{~" * V "exp" * P "~}" / Cs
    + P "{|" * V "exp" * P "|}" / Ct
    + P "{" * V "exp" * P "}" / C
    + P "." * Cc(any)
    + name * -arrow * Cb "G" / nonterminal
    + P "<" * name * P ">" * Cb "G" / nonterminal,
  definition = name * arrow * V "exp",
  grammar = Cg(Cc(true), "G") * Ct((V "definition" * space) ^ 1) / build_grammar,
}

local parser = Cg(Cc(false), "G") * grammar * space * Cp()

local function compile(p, d)
  if lpeg.type(p) == "pattern" then return p end
  state = {}
  local r, pos = parser:match(p, 1, d)
  local st = state
  state = nil
  if r == nil or pos <= #p then
    local at = r and pos or 1
    local rest = p:sub(at)
    if #rest > 21 then rest = rest:sub(1, 21) .. "..." end
    error("pattern error near '" .. rest .. "'", 2)
  end
  if st.open then error("rule '" .. st.open .. "' used outside a grammar", 2) end
  return r
end

local cache = setmetatable({}, { __mode = "v" })
local function cached(p)
  local c = cache[p]
  if c == nil then c = compile(p) cache[p] = c end
  return c
end

local function match(s, p, i) return cached(p):match(s, i or 1) end

local fcache = setmetatable({}, { __mode = "v" })
local function find(s, p, i)
  local f = fcache[p]
  if f == nil then
    local c = cached(p)
    f = P { Cp() * (c / 0) * Cp() + 1 * V(1) } -- the pattern's own captures are not returned
    fcache[p] = f
  end
  local a, b = f:match(s, i or 1)
  if a == nil then return nil end
  return a, b - 1
end

local function gsub(s, p, repl)
  local c = cached(p)
  return Cs((c / repl + 1) ^ 0):match(s)
end

return { compile = compile, match = match, find = find, gsub = gsub, updatelocale = updatelocale }
