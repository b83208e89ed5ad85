/*
 * Holds a Lua chunk that replaces coroutine.create, coroutine.wrap, pcall and xpcall, then returns
 * eight helpers in the order DebugSupport indexes them. At a stop, capture records the running
 * thread and how many leading levels to skip, and the helpers that read frames work from that
 * state. Scopes and nested values reach the host as numbers into refs, which capture and release
 * empty, so a number from an earlier stop finds nothing or a different entry. Stack levels are
 * counted from the entry function, so moving a getinfo, getlocal or setlocal call into another
 * function means adjusting its offset.
 */
namespace Orvex.Lua.Debugging;

/// <summary>
/// The debugger's Lua half: it reads frames, locals, upvalues and tables with the debug library, evaluates
/// expressions in a frame and writes changed locals back, names coroutines as threads and reports errors
/// that a <c>pcall</c> catches.
/// <para>
/// Every function of the returned list is called straight from the host while Lua is stopped, so inside it
/// level 2 is the innermost frame of the stopped stack and <c>skip</c> levels above the first frame the user
/// sees (C functions and the bridge's own chunks at the top). Nested helpers add their own depth.
/// </para>
/// </summary>
internal static class DebugSupportSource
{
    /// <summary>
    /// The leading '=' makes the Lua function internal treat this chunk's functions as not the
    /// user's, so capture steps over them. If the debugger stops on an error() call made under
    /// pcall, capture meets Host at level 2, caught at 3 and error at 4; the user's function at 5
    /// ends the loop, skip becomes 3, and levels starts at 2 + 3 = 5. Without the '=', the loop
    /// would end at caught and the frame list would begin inside the debugger. Evaluated
    /// expressions are named '=(evaluate)', so the same test covers them.
    /// </summary>
    public const string ChunkName = "=[orvex debugger]";

    /// <summary>
    /// In api.evaluate, compile tries the text after 'return ' first, then alone: x + 1 yields a
    /// value, while x = 5 runs as a statement and marks local x dirty. commit writes dirty slots
    /// back after a successful run, so assignments made before an error do not reach locals or
    /// upvalues. api.setvariable skips commit and writes one target; for globals, tables and host
    /// objects its expression sees just the globals. Table keys appear as name, [1] or ["a b"], and
    /// the bracketed text is evaluated to recover the key. rawpcall keeps the helpers' own failures
    /// from being reported as caught errors.
    /// </summary>
    public const string Source = """
        local host = ...
        local OP_MEMBERS, OP_CAUGHT = 1, 2
        local getinfo, getlocal, setlocal = debug.getinfo, debug.getlocal, debug.setlocal
        local getupvalue, setupvalue, getmetatable = debug.getupvalue, debug.setupvalue, debug.getmetatable
        local type, tostring, pairs, next, load, select, rawget = type, tostring, pairs, next, load, select, rawget
        local setmetatable, sort, pack, unpack, format, error = setmetatable, table.sort, table.pack, table.unpack, string.format, error
        local rawpcall, rawxpcall = pcall, xpcall
        local cocreate, coresume, costatus, corunning = coroutine.create, coroutine.resume, coroutine.status, coroutine.running
        local G = _G

        -- Threads: the main thread is 1, coroutines are numbered as they are made.
        local main = corunning()
        local ids = setmetatable({}, { __mode = 'k' })
        local threads = setmetatable({}, { __mode = 'v' })
        local nextId = 2
        ids[main], threads[1] = 1, main
        local function register(co)
          local id = ids[co]
          if not id then
            id, nextId = nextId, nextId + 1
            ids[co], threads[id] = id, co
          end
          return id
        end
        coroutine.create = function(f)
          local co = cocreate(f)
          register(co)
          return co
        end
        coroutine.wrap = function(f)
          local co = cocreate(f)
          register(co)
          return function(...)
            local r = pack(coresume(co, ...))
            if r[1] then return unpack(r, 2, r.n) end
            error(r[2], 2)
          end
        end

        -- Errors a pcall catches reach the host while their stack is still there.
        local function caught(e)
          host(OP_CAUGHT, e)
          return e
        end
        pcall = function(f, ...) return rawxpcall(f, caught, ...) end
        xpcall = function(f, handler, ...)
          return rawxpcall(f, function(e) host(OP_CAUGHT, e) return handler(e) end, ...)
        end

        local skip, current = 0, main
        local refs, nextRef = {}, 1
        local function ref(entry)
          local n = nextRef
          refs[n], nextRef = entry, n + 1
          return n
        end

        local guessName

        local function internal(info)
          return info.what == 'C' or info.source:sub(1, 1) == '='
        end

        -- The levels of a thread's frames: for the stopped thread as the entry function the host called sees
        -- them (this function runs depth levels above it), for another thread its own levels.
        local function levels(id, depth)
          local co = threads[id]
          local out = {}
          if co == nil then return out, nil end
          if co == current then
            local level = 2 + skip
            while getinfo(level + depth, 'l') do
              out[#out + 1] = level
              level = level + 1
            end
            return out, nil
          end
          if costatus(co) == 'dead' then return out, co end
          local level = 0
          while true do
            local info = getinfo(co, level, 'S')
            if not info then break end
            if #out > 0 or not internal(info) then out[#out + 1] = level end
            level = level + 1
          end
          return out, co
        end

        local function hostType(v)
          return host(OP_MEMBERS, v)
        end

        local function count(t)
          local n = 0
          for _ in next, t do
            n = n + 1
            if n >= 1000 then return '1000+' end
          end
          return n
        end

        local function describe(v)
          local t = type(v)
          if t == 'string' then
            local text = format('%q', v)
            if #text > 200 then text = text:sub(1, 197) .. '..."' end
            return text, t, 0
          elseif t == 'table' then
            local typeName = hostType(v)
            if typeName then return typeName, typeName, ref({ kind = 'host', value = v }) end
            local ok, text = rawpcall(tostring, v)
            local mt = getmetatable(v)
            local label = (mt and type(mt.__tostring) == 'function' and ok) and text or ('table (' .. count(v) .. ')')
            return label, t, ref({ kind = 'table', value = v })
          elseif t == 'function' then
            local info = getinfo(v, 'S')
            if info.what == 'C' then return 'function (host)', t, 0 end
            return 'function ' .. info.short_src .. ':' .. info.linedefined, t, 0
          end
          local ok, text = rawpcall(tostring, v)
          return ok and text or t, t, 0
        end

        local function keyText(k)
          if type(k) == 'string' and k:match('^[%a_][%w_]*$') then return k end
          if type(k) == 'string' then return format('[%q]', k) end
          return '[' .. tostring(k) .. ']'
        end

        local function keyOrder(a, b)
          local ta, tb = type(a), type(b)
          if ta == 'number' and tb == 'number' then return a < b end
          if ta == 'number' then return true end
          if tb == 'number' then return false end
          return tostring(a) < tostring(b)
        end

        -- Flattened for the host: name, value text, type, reference, per variable.
        local function emit(out, name, v)
          local text, t, r = describe(v)
          out[#out + 1] = name
          out[#out + 1] = text
          out[#out + 1] = t
          out[#out + 1] = r
        end

        local function tableVariables(out, t)
          local keys = {}
          for k in next, t do keys[#keys + 1] = k end
          rawpcall(sort, keys, keyOrder)
          for i = 1, #keys do emit(out, keyText(keys[i]), rawget(t, keys[i])) end
          local mt = getmetatable(t)
          if mt ~= nil then emit(out, '[metatable]', mt) end
        end

        local function frameLevel(id, index)
          local list, co = levels(id, 2)
          return list[index + 1], co
        end

        local api = {}

        function api.capture()
          local level = 2
          while true do
            local info = getinfo(level, 'S')
            if not info or not internal(info) then break end
            level = level + 1
          end
          skip = level - 2
          current = corunning()
          refs, nextRef = {}, 1
          return register(current)
        end

        function api.release()
          refs, nextRef = {}, 1
        end

        function api.threads()
          local out = {}
          for id, co in pairs(threads) do
            if id == 1 or costatus(co) ~= 'dead' then
              out[#out + 1] = id
            end
          end
          sort(out)
          local flat = {}
          for i = 1, #out do
            flat[#flat + 1] = out[i]
            flat[#flat + 1] = out[i] == 1 and 'main' or ('coroutine ' .. out[i] .. ' (' .. costatus(threads[out[i]]) .. ')')
          end
          return unpack(flat)
        end

        -- A function the host called has no name from its caller: look for it in the frame's self (and the
        -- class its metatable indexes) and among the globals. level is as api.frames sees it.
        local function fieldOf(t, f)
          if type(t) ~= 'table' then return nil end
          for k, v in next, t do
            if v == f and type(k) == 'string' then return k end
          end
          return nil
        end
        guessName = function(f, co, level)
          if f == nil then return nil end
          local _, self
          if co then _, self = getlocal(co, level, 1) else _, self = getlocal(level + 1, 1) end
          local found = fieldOf(self, f)
          if not found and type(self) == 'table' then
            local mt = getmetatable(self)
            found = mt and fieldOf(rawget(mt, '__index'), f)
          end
          return found or fieldOf(G, f)
        end

        -- Per frame: name, source, line.
        function api.frames(id)
          local list, co = levels(id, 1)
          local flat = {}
          for i = 1, #list do
            local info
            if co then info = getinfo(co, list[i], 'Snlf') else info = getinfo(list[i], 'Snlf') end
            local name = info.name or guessName(info.func, co, list[i])
            if not name then
              name = info.what == 'main' and 'main chunk' or (info.what == 'C' and '?' or ('function <' .. info.short_src .. ':' .. info.linedefined .. '>'))
            end
            flat[#flat + 1] = name
            flat[#flat + 1] = info.what == 'C' and '' or info.source
            flat[#flat + 1] = info.currentline or 0
          end
          return unpack(flat)
        end

        function api.scopes(id, index)
          return ref({ kind = 'locals', id = id, index = index }),
            ref({ kind = 'upvalues', id = id, index = index }),
            ref({ kind = 'globals' })
        end

        -- The function of a frame; above: how far the caller runs above the entry function.
        local function frameFunction(level, co, above)
          local info
          if co then info = getinfo(co, level, 'f') else info = getinfo(level + above + 1, 'f') end
          return info and info.func
        end

        function api.variables(r)
          local entry = refs[r]
          local out = {}
          if entry == nil then return end
          if entry.kind == 'locals' then
            local level, co = frameLevel(entry.id, entry.index)
            if level then
              local n = 1
              while true do
                local name, v
                if co then name, v = getlocal(co, level, n) else name, v = getlocal(level, n) end
                if not name then break end
                if name:sub(1, 1) ~= '(' then emit(out, name, v) end
                n = n + 1
              end
            end
          elseif entry.kind == 'upvalues' then
            local level, co = frameLevel(entry.id, entry.index)
            local f = level and frameFunction(level, co, 0)
            if f then
              local n = 1
              while true do
                local name, v = getupvalue(f, n)
                if not name then break end
                emit(out, name, v)
                n = n + 1
              end
            end
          elseif entry.kind == 'globals' then
            tableVariables(out, G)
          elseif entry.kind == 'table' then
            tableVariables(out, entry.value)
          elseif entry.kind == 'host' then
            local obj = entry.value
            local names = pack(hostType(obj))
            for i = 2, names.n do
              local ok, v = rawpcall(function() return obj[names[i]] end)
              if ok then emit(out, names[i], v) else emit(out, names[i], '<' .. tostring(v) .. '>') end
            end
          end
          return unpack(out)
        end

        -- The frame's locals and upvalues as an environment; writes are kept and put back afterwards.
        local function frameScope(level, co)
          local locals, ups = {}, {}
          if level then
            local n = 1
            while true do
              local name, v
              if co then name, v = getlocal(co, level, n) else name, v = getlocal(level + 1, n) end
              if not name then break end
              if name:sub(1, 1) ~= '(' then locals[name] = { n = n, value = v } end
              n = n + 1
            end
            local f = frameFunction(level, co, 1)
            n = 1
            while f do
              local name, v = getupvalue(f, n)
              if not name then break end
              ups[name] = { n = n, value = v }
              n = n + 1
            end
          end
          local globals = ups._ENV and ups._ENV.value or G
          local env = setmetatable({}, {
            __index = function(_, k)
              local slot = locals[k] or ups[k]
              if slot then return slot.value end
              return globals[k]
            end,
            __newindex = function(_, k, v)
              local slot = locals[k] or ups[k]
              if slot then slot.value, slot.dirty = v, true else globals[k] = v end
            end,
          })
          -- Called by the entry function itself, so its frames are one level further.
          local function commit()
            for _, slot in pairs(locals) do
              if slot.dirty then
                if co then setlocal(co, level, slot.n, slot.value) else setlocal(level + 1, slot.n, slot.value) end
              end
            end
            local f = frameFunction(level, co, 1)
            for _, slot in pairs(ups) do
              if slot.dirty and f then setupvalue(f, slot.n, slot.value) end
            end
          end
          return env, commit
        end

        local function compile(expression, env)
          local f = load('return ' .. expression, '=(evaluate)', 't', env)
          if f then return f end
          local g, message = load(expression, '=(evaluate)', 't', env)
          return g, message
        end

        -- An expression in frame index of thread id (id 0: the globals): ok, value text, type, reference, truthy, plain text.
        function api.evaluate(id, index, expression)
          local level, co
          if id ~= 0 then level, co = frameLevel(id, index) end
          local env, commit = frameScope(level, co)
          local f, message = compile(expression, env)
          if not f then return false, message, 'error', 0, false, message end
          local r = pack(rawpcall(f))
          if not r[1] then
            local text = tostring(r[2])
            return false, text, 'error', 0, false, text
          end
          if level then commit() end
          if r.n < 2 then return true, 'nil', 'nil', 0, false, 'nil' end
          local text, t, rr = describe(r[2])
          if r.n > 2 then
            local parts = { text }
            for i = 3, r.n do parts[#parts + 1] = (describe(r[i])) end
            text = table.concat(parts, ', ')
          end
          return true, text, t, rr, r[2] ~= nil and r[2] ~= false, type(r[2]) == 'string' and r[2] or text
        end

        -- Sets name inside reference r to the value of expression (evaluated in the stopped frame 0 or globals).
        function api.setvariable(r, name, expression)
          local entry = refs[r]
          if entry == nil then return false, 'no such variable reference: ' .. tostring(r) end
          local level, co
          if entry.id then level, co = frameLevel(entry.id, entry.index) end
          local env = frameScope(level, co)
          local f, message = compile(expression, env)
          if not f then return false, message end
          local ok, v = rawpcall(f)
          if not ok then return false, tostring(v) end
          if entry.kind == 'locals' or entry.kind == 'upvalues' then
            local found = false
            if entry.kind == 'locals' then
              -- The last local of that name is the one the frame sees; earlier ones are shadowed.
              local n, slot = 1, nil
              while level do
                local localName
                if co then localName = getlocal(co, level, n) else localName = getlocal(level, n) end
                if not localName then break end
                if localName == name then slot = n end
                n = n + 1
              end
              if slot then
                if co then setlocal(co, level, slot, v) else setlocal(level, slot, v) end
                found = true
              end
            else
              local f2 = level and frameFunction(level, co, 0)
              local n = 1
              while f2 do
                local upName = getupvalue(f2, n)
                if not upName then break end
                if upName == name then setupvalue(f2, n, v) found = true end
                n = n + 1
              end
            end
            if not found then return false, 'no variable named ' .. name end
          elseif entry.kind == 'globals' then
            G[name] = v
          elseif entry.kind == 'table' then
            local key = name
            local inner = name:match('^%[(.*)%]$')
            if inner then
              local kf = load('return ' .. inner, '=(key)', 't', {})
              local okKey, k = rawpcall(kf or error)
              if not okKey then return false, 'not a key: ' .. name end
              key = k
            end
            entry.value[key] = v
          else
            local okSet, message2 = rawpcall(function() entry.value[name] = v end)
            if not okSet then return false, tostring(message2) end
          end
          local text, t, rr = describe(v)
          return true, text, t, rr
        end

        return api.capture, api.release, api.threads, api.frames, api.scopes, api.variables, api.evaluate, api.setvariable
        """;
}
