/*
 * Holds the Lua source that sits between scripts and the bound C# functions. The chunk receives
 * the error marker and the log function as its arguments, replaces the global print, and returns
 * its helpers in a fixed order: wrap, wrapsafe, wrap1, wrapfixed, find, class, statics, place. The
 * code that runs it has to pick the results up by that position. A C# failure comes back as
 * ordinary return values, and the Lua side then raises the error at the script's own call.
 */
namespace Scripting.Core;

/// <summary>
/// The Lua half of the boundary, run once per state: the wrappers that turn an error marker returned by a
/// C# function into a Lua error (or into nil and the message for the "safe" flavour), the dotted-name
/// lookup, the class and static-member dispatch tables, and print routed to the host's log.
/// </summary>
internal static class Boundary
{
    /// <summary>
    /// wrap tail-calls pass, so level 2 in error means the script line; an ordinary call there
    /// would blame the wrapper. wrap1 and the fixed wrappers treat any second result as a failure:
    /// 5 alone is returned, but 5, 6 would raise 6. wrapfixed with n = 2 passes exactly a1 and a2,
    /// nil when omitted, and n = 7 falls back to wrap1. class tests getters once, so fill that
    /// table first; methods win over getters of the same name. find indexes normally, while place
    /// uses raw access and creates missing tables on the way.
    /// </summary>
    public const string Chunk = """
local ERR, log = ...
local error, select, tostring, type, rawget, rawset, setmetatable, next = error, select, tostring, type, rawget, rawset, setmetatable, next
local gmatch, concat, pack = string.gmatch, table.concat, table.pack

local function pass(...)
  local a, m = ...
  if a == ERR then error(m, 2) end
  return ...
end
local function safe(...)
  local a, m = ...
  if a == ERR then return nil, m end
  return ...
end
local function wrap(f) return function(...) return pass(f(...)) end end
local function wrapsafe(f) return function(...) return safe(f(...)) end end
-- bound members give at most one result, so a second result can only be a failure's message (after the
-- marker): testing it is cheaper than comparing with the marker
local function wrap1(f)
  return function(...)
    local r, m = f(...)
    if m ~= nil then error(m, 2) end
    return r
  end
end
log = wrap(log)

local function find(name)
  local v = _G
  for part in gmatch(name, "[^%.]+") do
    if type(v) ~= "table" and type(v) ~= "userdata" then return nil end
    v = v[part]
    if v == nil then return nil end
  end
  return v
end

-- getters and setters are bare C functions: the index functions check for their failure themselves,
-- which saves a wrapper call per field or property access
local function class(mt, methods, getters, setters, name)
  if next(getters) == nil then
    mt.__index = methods -- no fields or properties: a plain table lookup
  else
    mt.__index = function(o, k)
      local m = methods[k]
      if m ~= nil then return m end
      local g = getters[k]
      if g ~= nil then
        local r, e = g(o)
        if e ~= nil then error(e, 2) end
        return r
      end
      return nil
    end
  end
  mt.__newindex = function(o, k, v)
    local f = setters[k]
    if f == nil then error(name .. " has no writable member '" .. tostring(k) .. "'", 2) end
    local r, e = f(o, v)
    if e ~= nil then error(e, 2) end
  end
end

local function statics(cls, getters, setters)
  setmetatable(cls, {
    __metatable = false,
    __index = function(_, k)
      local g = getters[k]
      if g ~= nil then
        local r, e = g()
        if e ~= nil then error(e, 2) end
        return r
      end
      return nil
    end,
    __newindex = function(t, k, v)
      local f = setters[k]
      if f == nil then rawset(t, k, v) return end
      local r, e = f(v)
      if e ~= nil then error(e, 2) end
    end,
  })
end

local function place(name, value)
  local t, last = _G, nil
  for part in gmatch(name, "[^%.]+") do
    if last ~= nil then
      local n = rawget(t, last)
      if n == nil then n = {} rawset(t, last, n) end
      t = n
    end
    last = part
  end
  rawset(t, last, value)
end

print = function(...)
  local t = pack(...)
  for i = 1, t.n do t[i] = tostring(t[i]) end
  log(concat(t, "\t", 1, t.n))
end

-- members of one fixed arity (up to 6 arguments): the wrapper passes exactly that many
local fixed = {}
for n = 0, 6 do
  local params = {}
  for i = 1, n do params[i] = "a" .. i end
  local p = table.concat(params, ", ")
  fixed[n] = load("local ERR, error = ... return function(f) return function(" .. p .. ") local r, m = f(" .. p ..
    ") if m ~= nil then error(m, 2) end return r end end", "=wrap" .. n)(ERR, error)
end
local function wrapfixed(f, n)
  local w = fixed[n]
  if w == nil then return wrap1(f) end
  return w(f)
end

return wrap, wrapsafe, wrap1, wrapfixed, find, class, statics, place
""";
}
